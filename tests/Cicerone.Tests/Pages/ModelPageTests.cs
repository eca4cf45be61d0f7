/*
 * Covers the model page from its build to its controls: pose and limits taken from the document,
 * held footer buttons, reset, dragging, the wheel, and documents whose model or footer is
 * incomplete. Open starts a run on one fixture document and the tests then drive it through the
 * host's pointer or through ModelScene's static methods. Results are read from ModelScene.model,
 * the camera's RotateCamera3D and the log. The button flags are static, so a rebuild of the page
 * does not reset them by itself.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Pages;

public class ModelPageTests
{
    static PageFixture Open(string document = "model", int width = 1080, int height = 1920) => new("model:" + document, width, height);

    // Footer slots of the fixture model pages: turn left, turn right, zoom out, zoom in, reset.
    static View Slot(PageFixture f, int i) => f.FooterSlot(i);
    /// <summary>
    /// Looked up on each use, so after a reset it gives the camera of the rebuilt page and not the
    /// earlier one.
    /// </summary>
    static RotateCamera3D Orbit => Views.Find("Main Camera").GetComponent<RotateCamera3D>();
    static float Yaw(View v) => v.eulerAngles.Y;

    [Fact]
    public void BuildsTheModelAtTheOriginInFrontOfTheCameraWithAFittedCollider()
    {
        using var f = Open();
        var camera = f.Find("Main Camera");
        Assert.Equal(new Vector3(0, 0, -300), camera.position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, camera.forward) < 1e-4f);
        var model = ModelScene.model;
        Assert.Equal("model", model.tag);
        Assert.Equal(Vector3.Zero, model.position);
        Assert.Equal(Vector3.One, model.localScale);
        Assert.NotNull(model.GetComponent<RotateObject>());
        var box = model.GetComponent<BoxCollider>();
        Assert.Equal(new Vector3(80, 60, 40), box.size);
        Assert.Equal((-10f, 80f), (Orbit.yMinLimit, Orbit.yMaxLimit)); // the layout's limits, untouched
        Assert.True(Input.multiTouchEnabled);
        // Passes both when the view is not found and when it is found but inactive.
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
        // These differ from the -10 and 80 that the layout gives, so the document's own limits
        // must have replaced them.
        Assert.Equal((-20f, 45f), (Orbit.yMinLimit, Orbit.yMaxLimit));
    }

    [Fact]
    public void RotationWithoutAnAngleUsesZeroAndSaysWhy()
    {
        using var f = Open("model-noangle");
        // The missing x and z count as zero, and the turn about y still applies in full.
        Assert.Equal(90f, Yaw(ModelScene.model), 3);
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("rotation lacks x and z"));
    }

    [Fact]
    public void HeldButtonsTurnTheModelTwoDegreesAFrameAndBothTogetherCancel()
    {
        using var f = Open();
        var model = ModelScene.model;
        Assert.True(f.Host.PressView(Slot(f, 0)));
        Assert.True(ModelScene.rotateLeftDown);
        f.Host.RunFrames(10);
        float yaw = Yaw(model);
        // Comparing two readings keeps the frames used up by the press and the first ten out of
        // the sum: 5 frames at 2 degrees give 10.
        f.Host.RunFrames(5);
        // Left turns the side facing the camera to the left: a positive turn about up.
        Assert.Equal(10f, Yaw(model) - yaw, 2);
        // Called directly because the one pointer is already holding the left button. With both
        // flags set, the turns must cancel in every frame.
        ModelScene.RotateRightDown();
        var before = model.rotation;
        f.Host.RunFrames(5);
        Assert.True(Quaternion.Dot(before, model.rotation) > 0.99999f);
        f.Host.Release();
        f.Host.RunFrames(1);
        Assert.False(ModelScene.rotateLeftDown);
    }

    [Fact]
    public void FooterActionPairsNeverRunOnTheModelPage()
    {
        using var f = Open();
        // Stops before slot 4, which is Reset and does reload the page.
        for (int i = 0; i < 4; i++) f.Click(Slot(f, i));
        Assert.Equal("model", LoadData.action);
        Assert.Equal("model", Layouts.CurrentName);
    }

    [Fact]
    public void ResetWhileAButtonIsHeldRebuildsThePageInItsFirstPose()
    {
        using var f = Open();
        // These flags are set without a pointer, so releasing the pointer on slot 3 does not
        // account for them. The reset has to clear them.
        ModelScene.RotateLeftDown();
        ModelScene.ZoomInDown();
        Assert.True(f.Host.PressView(Slot(f, 3)));
        f.Host.RunFrames(20);
        // Proves that the pose and distance really changed, so the checks after the reset cannot
        // pass on an untouched page.
        Assert.NotEqual(Quaternion.Identity, ModelScene.model.rotation);
        Assert.True(Orbit.distance < 300);
        var oldModel = ModelScene.model;
        f.Host.Release();
        f.Click(Slot(f, 4));
        Assert.False(ModelScene.rotateLeftDown || ModelScene.rotateRightDown || ModelScene.zoomInDown || ModelScene.zoomOutDown);
        // A new model object shows that the page was built again, not that the old model was
        // turned back.
        Assert.NotSame(oldModel, ModelScene.model);
        Assert.Equal(Quaternion.Identity, ModelScene.model.rotation);
        Assert.Equal(300f, Orbit.distance);
        Assert.Equal(new Vector3(0, 0, -300), f.Find("Main Camera").position);
        Assert.Equal("model", LoadData.data);
    }

    [Fact]
    public void DraggingOrbitsTheCameraAndTheWheelZooms()
    {
        using var f = Open();
        var camera = f.Find("Main Camera");
        var centre = new Vector2(540, 960);
        f.Host.Drag(centre, centre + new Vector2(200, 0), steps: 10);
        f.Host.RunFrames(2);
        Assert.True(camera.position.X < -1, $"a drag to the right orbits the camera to the left, not to {camera.position}");
        // Orbiting changes the direction but not the distance: the model is at the origin, so the
        // position's length stays 300.
        Assert.Equal(300f, camera.position.Length(), 1);
        f.Host.Scroll(4, centre);
        f.Host.RunFrames(2);
        // Scrolling by 4 brings the camera 20 closer, 5 for each unit.
        Assert.Equal(280f, Orbit.distance, 1);
        Assert.Equal(280f, camera.position.Length(), 1);
    }

    [Theory]
    [InlineData("model-broken", "shorter than its header")]
    [InlineData("model-missing", "there is no such model")]
    public void AModelThatCannotBeReadLeavesThePageUsable(string document, string reason)
    {
        // Starting on the list page gives the header's back button a page to return to at the end
        // of the test.
        using var f = new PageFixture("list:list");
        LoadData.ChangeScene("model", document, null, 0);
        f.Settle();
        Assert.Equal("model", Layouts.CurrentName);
        Assert.True(f.Find("Unavailable").ActiveInHierarchy);
        Assert.Contains(f.Run.Log.Lines, l => l.Contains("cannot be shown") && l.Contains(reason));
        // The model view is still created, just without children, so code that uses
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
        // Footer slots go by child position. With the rotate-left button missing, the first child
        // here is the zoom-out button and not the turn-left one.
        Assert.True(f.Host.PressView(Slot(f, 0)));
        Assert.True(ModelScene.zoomOutDown);
    }
}
