/*
 * Checks the numbers behind the camera's angle limits, zoom buttons, pinch and drag on the model
 * page. Apart from the angle theory, which calls a static method, the tests open the page through
 * PageFixture, set the public fields of RotateCamera3D or the static flags of ModelScene, let the
 * headless host run frames and read the distance or pose back. The host and the view tree belong
 * to the fixture, so Orbit can be read only while one is open.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Pages;

/// <summary>The camera and gesture arithmetic, on the fixture model page in the headless host.</summary>
public class ModelGestureTests
{
    /// <summary>
    /// Looked up again at each use, because the component belongs to the page that is open at that
    /// moment.
    /// </summary>
    static RotateCamera3D Orbit => Views.Find("Main Camera").GetComponent<RotateCamera3D>();

    /// <summary>
    /// An angle beyond a full turn is first brought back by 360 degrees, so -400 becomes -40 and
    /// 400 becomes 40, both inside the limits. 100 is less than a turn, so it is only clamped, to
    /// 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(100f, -90f, 90f, 90f)]
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(-30f, -10f, 80f, -10f)]
    [InlineData(45f, -90f, 90f, 45f)]
    [InlineData(45f, 60f, 10f, 60f)]       // limits the wrong way round keep to the lower one, without failing
    public void ClampAngleBringsBackOneTurnThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, RotateCamera3D.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// A frame moves the camera by distance * 5 / 420, which is 1 at a distance of 84. With both
    /// buttons held, zooming in runs first, giving 83, and zooming out then adds 83 * 5 / 420,
    /// about 0.988, so the camera ends at 83.988 and not at 84.
    /// </summary>
    [Theory]
    // start, min, max, zoom in, zoom out, expected after one frame
    [InlineData(84f, 10f, 300f, true, false, 83f)]
    [InlineData(84f, 10f, 300f, false, true, 85f)]
    [InlineData(84f, 84f, 300f, true, false, 84f)]
    [InlineData(84f, 10f, 84f, false, true, 84f)]
    [InlineData(84f, 10f, 300f, true, true, 84f - 1 + 83f * 5 / 420f)]
    public void ZoomButtonsChangeTheDistanceBy5Over420OfItAFrameWithinTheLimits(float start, float min, float max, bool zoomIn, bool zoomOut, float expected)
    {
        using var f = new PageFixture("model:model");
        var o = Orbit;
        (o.distance, o.distanceMin, o.distanceMax) = (start, min, max);
        // The flags are static and are set after the page is built, so the one frame below is the
        // first to see them.
        ModelScene.zoomInDown = zoomIn;
        ModelScene.zoomOutDown = zoomOut;
        f.Host.Frame();
        Assert.Equal(expected, o.distance, 3);
    }

    [Fact]
    public void WithEqualLimitsTheDistanceIsTheLimitInTheFirstOrbitFrame()
    {
        using var f = new PageFixture("model:model");
        var o = Orbit;
        (o.distance, o.distanceMin, o.distanceMax) = (300f, 10f, 10f);
        // Zooming out pushes against the limits from the far side; the distance must still fall
        // from 300 to 10 when the body is pressed.
        ModelScene.zoomOutDown = true;
        f.Host.PressView(f.Find("body"));
        Assert.Equal(10f, o.distance, 3);
        Assert.Equal(10f, f.Find("Main Camera").position.Length(), 2);
    }

    [Fact]
    public void PinchingApartBy40PixelsBringsTheCamera20Closer()
    {
        using var f = new PageFixture("model:model");
        var o = Orbit;
        float framed = o.distance;
        var at = new Vector2(540, 960);
        // With Alt held the host mirrors the pointer as a second finger, which makes a pinch out
        // of one pointer.
        f.Host.SetAlt(true);
        f.Host.PointerDown(at);
        f.Host.Frame();
        // Both fingers move 20 pixels, so the gap grows by 40 and the distance shrinks by half of
        // that.
        f.Host.MoveTo(at + new Vector2(0, 20)); // the mirrored finger moves 20 the other way
        Assert.Equal(framed - 20, o.distance, 2);
        // The next move would bring the camera to framed - 40; the raised minimum has to stop it
        // at framed - 30.
        o.distanceMin = framed - 30;
        f.Host.MoveTo(at + new Vector2(0, 40));
        Assert.Equal(framed - 30, o.distance, 2);
        Assert.False(PinchZoomModel.pinchZoomed);
    }

    [Fact]
    public void PitchStaysWithinItsLimitsAndTheCameraStaysPutWithoutAFinger()
    {
        using var f = new PageFixture("model:model");
        var camera = f.Find("Main Camera");
        var at = new Vector2(540, 700);
        // 900 pixels are meant to push the pitch against one limit; the finger stays down so that
        // the next drag can push it against the other.
        f.Host.Drag(at, at + new Vector2(30, 900), steps: 10, release: false);
        Assert.InRange(Orbit.rotationXAxis, Orbit.yMinLimit, Orbit.yMaxLimit);
        // Subtracting (-30, 900) still moves 30 to the right while the vertical direction is
        // reversed, which is why velocityX is positive below.
        f.Host.Drag(at, at - new Vector2(-30, 900), steps: 10, release: false);
        Assert.InRange(Orbit.rotationXAxis, Orbit.yMinLimit, Orbit.yMaxLimit);
        f.Host.Release();
        Assert.True(Orbit.velocityX > 0, "a rightward drag leaves a small remainder");
        // Taken with the remainder still in velocityX, so the 30 frames show that it does not move
        // the camera once the finger is up.
        var where = camera.position;
        f.Host.RunFrames(30);
        Assert.Equal(where, camera.position);
    }

    [Fact]
    public void TheLightFollowsTheCamera()
    {
        using var f = new PageFixture("model:model");
        var at = new Vector2(540, 960);
        f.Host.Drag(at, at + new Vector2(150, 60), steps: 6);
        var camera = f.Find("Main Camera");
        var light = f.Find("Camera Light");
        Assert.True(Vector3.Distance(camera.position, light.position) < 1e-3f);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(camera.rotation, light.rotation) > 0.9999f);
    }
}
