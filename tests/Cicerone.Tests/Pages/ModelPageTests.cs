/*
 * Opens the fixture's model documents in the headless host and checks the page as a user meets it:
 * framing, pose from the document, held footer buttons, reset, orbiting, and what remains when a
 * model or a button is missing. Each test owns a PageFixture, presses footer slots or calls the
 * static handlers of ModelScene, runs frames, and reads the result from ModelScene, RotateCamera3D
 * and the log. ModelScene.model and its button flags are static, so a page rebuild replaces the
 * model behind them, and a reference taken earlier points at the old one.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Pages;

public class ModelPageTests
{
    /// <summary>
    /// The start page is written as type and document, so "model-posed" opens as
    /// "model:model-posed".
    /// </summary>
    static PageFixture Open(string document = "model", int width = 1080, int height = 1920) => new("model:" + document, width, height);

    // Footer slots of the fixture model pages: turn left, turn right, zoom out, zoom in, reset.
    static View Slot(PageFixture f, int i) => f.FooterSlot(i);
    /// <summary>
    /// Found by name on each call, so after a reset it gives the component of the rebuilt page.
    /// </summary>
    static RotateCamera3D Orbit => Views.Find("Main Camera").GetComponent<RotateCamera3D>();
    /// <summary>
    /// Degrees about the up axis.
    /// </summary>
    static float Yaw(View v) => v.eulerAngles.Y;

    [Fact]
    public void BuildsTheModelAtTheOriginInFrontOfTheCameraWithAFittedCollider()
    {
        using var f = Open();
        var camera = f.Find("Main Camera");
        var model = ModelScene.model;
        // Framed: the camera looks at the middle of the model from a little above, as close as the
        // body's area allows, with every corner of the model's box inside that area.
        var centre = Vector3.Transform(model.GetComponent<BoxCollider>().center, model.LocalToWorld);
        // Compares unit vectors, so the distance to the model plays no part: the camera has to
        // point at the centre of the collider.
        Assert.True(Vector3.Distance(Vector3.Normalize(centre - camera.position), camera.forward) < 1e-3f);
        Assert.Equal(ModelFraming.Pitch, camera.eulerAngles.X, 1);
        Assert.Equal(Orbit.distance, Vector3.Distance(camera.position, centre), 1);
        var body = f.Find("body").WorldRect;
        var cam = camera.GetComponent<Camera>();
        var box = model.GetComponent<BoxCollider>();
        // Start at the opposite extremes so that the first corner replaces all four values.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on x, y and z: i = 5 is binary 101 and gives
            // (+1, -1, +1), so 0 to 7 visit all eight corners.
            var corner = box.center + box.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = cam.WorldToScreenPoint(Vector3.Transform(corner, model.LocalToWorld));
            (minX, maxX, minY, maxY) = (Math.Min(minX, p.X), Math.Max(maxX, p.X), Math.Min(minY, p.Y), Math.Max(maxY, p.Y));
        }
        Assert.True(minX >= body.x && maxX <= body.xMax && minY >= body.y && maxY <= body.yMax, $"the model ({minX}..{maxX}, {minY}..{maxY}) leaves the body {body}");
        // One direction is enough, because the model's proportions decide whether width or height
        // reaches the edge first.
        Assert.True((maxX - minX) / body.width > 0.8f || (maxY - minY) / body.height > 0.8f, "the model does not fill the view");
        Assert.Equal("model", model.tag);
        Assert.Equal(Vector3.Zero, model.position);
        Assert.Equal(Vector3.One, model.localScale);
        Assert.NotNull(model.GetComponent<RotateObject>());
        Assert.Equal(new Vector3(80, 60, 40), box.size);
        Assert.Equal((-10f, 80f), (Orbit.yMinLimit, Orbit.yMaxLimit)); // the layout's limits, untouched
        Assert.True(Input.multiTouchEnabled);
        // Passes when the view is absent as well as when it is there but hidden.
        Assert.False(f.Find("Unavailable")?.ActiveInHierarchy ?? false);
        Assert.Null(f.Find("Loading"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void DocumentScaleRotationAndPitchLimitsApply()
    {
        using var f = Open("model-posed");
        var model = ModelScene.model;
        Assert.Equal(new Vector3(0.5f), model.localScale);
        Assert.Equal(90f, Yaw(model), 3);
        Assert.Equal((-20f, 45f), (Orbit.yMinLimit, Orbit.yMaxLimit));
    }

    [Fact]
    public void RotationWithoutAnAngleUsesZeroAndSaysWhy()
    {
        using var f = Open("model-noangle");
        // The missing x and z count as zero, while the 90 degrees the document does give about y
        // are kept.
        Assert.Equal(90f, Yaw(ModelScene.model), 3);
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("rotation lacks x and z"));
    }

    [Fact]
    public void HeldButtonsTurnTheModelTwoDegreesAFrameAndBothTogetherCancel()
    {
        using var f = Open();
        var model = ModelScene.model;
        // A press without release, so the button counts as held during the frames that follow.
        Assert.True(f.Host.PressView(Slot(f, 0)));
        Assert.True(ModelScene.rotateLeftDown);
        f.Host.RunFrames(10);
        // The reference is taken with the turn already under way; five more frames at 2 degrees
        // give the 10 expected below.
        float yaw = Yaw(model);
        f.Host.RunFrames(5);
        // Left turns the side facing the camera to the left: a positive turn about up.
        Assert.Equal(10f, Yaw(model) - yaw, 2);
        // The pointer is still holding the left button, so the second one is pressed through its
        // handler.
        ModelScene.RotateRightDown();
        var before = model.rotation;
        f.Host.RunFrames(5);
        // Compares whole rotations, as a left and a right turn in the same frame must add up to
        // none.
        Assert.True(Quaternion.Dot(before, model.rotation) > 0.99999f);
        f.Host.Release();
        f.Host.RunFrames(1);
        Assert.False(ModelScene.rotateLeftDown);
    }

    [Fact]
    public void FooterActionPairsNeverRunOnTheModelPage()
    {
        using var f = Open();
        // Slots 0 to 3 are the held buttons. Click runs the button's click action rather than a
        // press, and neither the current action nor the layout may change from it. Reset, slot 4,
        // is left out because it rebuilds the page.
        for (int i = 0; i < 4; i++) f.Click(Slot(f, i));
        Assert.Equal("model", LoadData.action);
        Assert.Equal("model", Layouts.CurrentName);
    }

    [Fact]
    public void ResetWhileAButtonIsHeldRebuildsThePageInItsFirstPose()
    {
        using var f = Open();
        float framed = Orbit.distance;
        var start = f.Find("Main Camera").position;
        // These two flags are set through the handlers and the zoom-in button is then really
        // pressed, so reset meets a page on which several controls are active.
        ModelScene.RotateLeftDown();
        ModelScene.ZoomInDown();
        Assert.True(f.Host.PressView(Slot(f, 3)));
        f.Host.RunFrames(20);
        Assert.NotEqual(Quaternion.Identity, ModelScene.model.rotation);
        Assert.True(Orbit.distance < framed);
        // Kept to prove below that reset builds a new model instead of turning the old one back.
        var oldModel = ModelScene.model;
        f.Host.Release();
        f.Click(Slot(f, 4));
        // The flags are static and outlive the old page; one left set would go on turning or
        // zooming the new model.
        Assert.False(ModelScene.rotateLeftDown || ModelScene.rotateRightDown || ModelScene.zoomInDown || ModelScene.zoomOutDown);
        Assert.NotSame(oldModel, ModelScene.model);
        Assert.Equal(Quaternion.Identity, ModelScene.model.rotation);
        Assert.Equal(framed, Orbit.distance, 3);
        Assert.True(Vector3.Distance(start, f.Find("Main Camera").position) < 1e-2f);
        Assert.Equal("model", LoadData.data);
    }

    [Fact]
    public void DraggingOrbitsTheCameraAndTheWheelZooms()
    {
        using var f = Open();
        var camera = f.Find("Main Camera");
        float framed = Orbit.distance;
        // Distances are measured from the orbit target, the point the camera circles.
        var target = Orbit.target.position;
        var centre = new Vector2(540, 960);
        f.Host.Drag(centre, centre + new Vector2(200, 0), steps: 10);
        f.Host.RunFrames(2);
        Assert.True(camera.position.X < -1, $"a drag to the right orbits the camera to the left, not to {camera.position}");
        // Orbiting changes the direction to the target but must keep the distance.
        Assert.Equal(framed, (camera.position - target).Length(), 1);
        f.Host.Scroll(4, centre);
        f.Host.RunFrames(2);
        // Four wheel steps bring the camera 20 units closer, 5 for each step.
        Assert.Equal(framed - 20, Orbit.distance, 1);
        Assert.Equal(framed - 20, (camera.position - target).Length(), 1);
    }

    [Theory]
    [InlineData("model-broken", "shorter than its header")]
    [InlineData("model-missing", "there is no such model")]
    public void AModelThatCannotBeReadLeavesThePageUsable(string document, string reason)
    {
        // Starts on a list page so that the header button has a page to go back to at the end.
        using var f = new PageFixture("list:list");
        LoadData.ChangeScene("model", document, null, 0);
        f.Settle();
        Assert.Equal("model", Layouts.CurrentName);
        Assert.True(f.Find("Unavailable").ActiveInHierarchy);
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("cannot be shown") && l.Contains(reason));
        // The model view still exists, only without children, so code that reaches for
        // ModelScene.model finds an object.
        Assert.Empty(ModelScene.model.Children);
        f.Click(f.Find("header").GetChild(0));
        Assert.Equal("list", Layouts.CurrentName);
    }

    [Fact]
    public void MissingFooterControlsAreLoggedAndThePageStillWorks()
    {
        using var f = Open("model-nofooter");
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("no rotate-left button"));
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("no Reset button"));
        // With the rotate buttons absent from this document, zoom out moves up to slot 0, so the
        // handlers have to follow the buttons and not fixed positions.
        Assert.True(f.Host.PressView(Slot(f, 0)));
        Assert.True(ModelScene.zoomOutDown);
    }
}
