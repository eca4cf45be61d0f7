/*
 * Tests the AR page as a visitor meets it: targets found and lost, films shown and paused, the
 * video button, a failing camera and the network notices. Each test boots its own ARPageFixture.
 * Some set tracking directly with SetTracked, others queue a camera frame with Show and run host
 * frames so that the whole path from sighting to target is used. Results are read from the views
 * and from static state such as LoadData and ARMessages, so two of these tests must not run at
 * once.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.AR;

public class ARPageTests
{
    // Events in order: F found, L lost, P prepare completed. Then: surface shown, video playing.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("P", false, false)]
    [InlineData("F", false, true)]
    [InlineData("FP", true, true)]
    [InlineData("PF", true, true)]
    [InlineData("FL", false, false)]
    [InlineData("FPL", false, false)]
    [InlineData("FPLF", true, true)]
    [InlineData("FLP", false, false)]
    public void StatusRule(string events, bool shown, bool playing)
    {
        // The table comes down to two rules: the film plays while the target is tracked, and the
        // surface shows only when the target is tracked and the film is prepared. "F" therefore
        // plays unseen, and "FLP" ends hidden and paused although the film is ready.
        using var page = new ARPageFixture();
        var target = page.Target("market");
        foreach (var e in events)
        {
            // No host frames run between events or before the asserts, so each event must take
            // effect at once.
            if (e == 'F') target.SetTracked(true);
            else if (e == 'L') target.SetTracked(false);
            else page.Video("market").CompletePrepare();
        }
        Assert.Equal(shown, page.Surface("market").RendererVisible);
        Assert.Equal(playing, page.Video("market").IsPlaying);
        Assert.Equal("video/ar/market", page.Video("market").Source);
    }

    [Fact]
    public void SurfaceWithoutVideoIsNotReadyAndStaysHidden()
    {
        using var page = new ARPageFixture();
        // An extra surface with an empty address, added beside the one the museum's Video view
        // already has.
        var fresh = new ARVideoSurface { video = "" };
        Views.Find("museum").FindChild("Video").AddComponent(fresh);
        // The new component needs frames to get its player, which the cast below relies on.
        page.Host.RunFrames(2);
        page.Target("museum").SetTracked(true);
        ((FakeVideo)fresh.player).CompletePrepare();
        // Tracking and a prepared player are both given here, so the empty address alone keeps the
        // surface from being ready.
        Assert.False(fresh.ready);
        Assert.False(fresh.RendererVisible);
        Assert.False(fresh.player.IsPlaying);
    }

    [Fact]
    public void LostAndFoundTargetResumesWhereItPaused()
    {
        using var page = new ARPageFixture();
        var target = page.Target("market");
        var video = page.Video("market");
        video.CompletePrepare();
        target.SetTracked(true);
        video.Advance(2.5);
        target.SetTracked(false);
        Assert.False(video.IsPlaying);
        // A paused FakeVideo ignores Advance. A position of 2.5 at the end thus shows that the
        // film neither ran on while the target was lost (12.5) nor restarted (0).
        video.Advance(10);
        target.SetTracked(true);
        Assert.True(video.IsPlaying);
        Assert.Equal(2.5, video.Position, 3);
        Assert.True(page.Surface("market").RendererVisible);
    }

    [Fact]
    public void TwoToOneTargetScalesItsSurfaceToHalfHeight()
    {
        using var page = new ARPageFixture();
        var target = page.Target("harbour");
        // The picture is swapped before the target is found. 100 / 200 gives a height of 0.5 for a
        // width of 1.
        target.picture = new Picture("wide", 200, 100, new byte[200 * 100 * 4]);
        target.SetTracked(true);
        Assert.Equal(new Vector3(1, 0.5f, 1), Views.Find("harbour").FindChild("Video").localScale);
    }

    [Fact]
    public void CameraSightingsDriveTargetsAndTheSurfaceDrawsOverThePicture()
    {
        using var page = new ARPageFixture();
        // The comparison includes order, so the targets must reach the backend in this sequence.
        Assert.Equal(new[] { "market", "harbour", "museum" }, page.Backend.Targets.Select(t => t.Name));
        page.Video("market").CompletePrepare();
        // The rectangle covers x 160 to 480 and y 120 to 333, which puts its centre at (320,
        // 226.5), the point tested below.
        page.Backend.Session.Show("market", 160, 120, 320, 213);
        // The session gives the frame out once, so the target must stay tracked when a later poll
        // returns null.
        page.Host.RunFrames(2);
        Assert.True(page.Target("market").IsTracked);
        Assert.False(page.Target("harbour").IsTracked);
        // Keeps only the draw commands that came from the market's video view, so other drawing
        // cannot satisfy the test.
        var quads = page.Host.LastDrawList.Commands.ToArray().Where(c => c.source == Views.Find("market").FindChild("Video")).ToList();
        Assert.NotEmpty(quads);
        // The picture's centre (image 320, 226) lies inside the drawn surface.
        var centre = ARCamera.Current.ImageToScreen(new Vector2(320, 226.5f));
        // The range check uses the bounding box of all quad corners.
        var all = quads.SelectMany(q => new[] { q.bl, q.tl, q.tr, q.br }).ToList();
        Assert.InRange(centre.X, all.Min(p => p.X), all.Max(p => p.X));
        Assert.InRange(centre.Y, all.Min(p => p.Y), all.Max(p => p.Y));
    }

    [Fact]
    public void CameraThatGoesAwayLosesItsTargetsShowsTheNoticeAndBackStillWorks()
    {
        using var page = new ARPageFixture();
        page.Backend.Session.Show("market", 160, 120, 320, 213);
        page.Host.RunFrames(2);
        Assert.Null(Views.Find("NoCamera"));
        Assert.True(page.Target("market").IsTracked);
        // A session reports failure through Problem and not by throwing; the page must notice
        // while running.
        page.Backend.Session.Problem = "camera /dev/video0 stopped delivering pictures";
        page.Host.RunFrames(2);
        // The notice view was absent before, not just hidden, so finding it at all is the sign.
        Assert.NotNull(Views.Find("NoCamera"));
        Assert.False(page.Target("market").IsTracked);
        Assert.False(page.Video("market").IsPlaying);
        // The guide was started on the AR page itself, and Back must still lead to main.
        page.Run.Back();
        page.Host.RunFrames(3);
        Assert.Equal("main", page.Run.Layout);
    }

    /// <summary>
    /// A content path opens with or without a network; a web address needs one.
    /// </summary>
    public static TheoryData<string, bool, bool> ButtonCases => new()
    {
        // address, network, opens the video (else the message)
        { "video/ar/market", true, true },
        { "video/ar/market", false, true },
        { "http://example.org/film.mp4", true, true },
        { "http://example.org/film.mp4", false, false },
        { "https://example.org/film.mp4", false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void VideoButtonOpensTheFilmOrSaysThereIsNoNetwork(string url, bool network, bool opens)
    {
        using var page = new ARPageFixture(network);
        Views.Find("market").FindChild("VideoButton").GetComponent<VideoBtn>().VideoUrl = url;
        page.Backend.Session.Show("market", 160, 120, 320, 213);
        page.Host.RunFrames(2);
        // The button's box has a face on the screen only after the target has been sighted, hence
        // the Show and the frames before it.
        var face = Views.Find("market").FindChild("VideoButton").GetComponent<ARBox>().ScreenFace;
        Assert.NotNull(face);
        // The mean of four corners lies inside a convex face, so the tap is well clear of its
        // edges.
        var centre = (face[0] + face[1] + face[2] + face[3]) / 4;
        // Casting first tells a missed hit apart from a page change that failed after a good hit.
        Assert.Same(Views.Find("market").FindChild("VideoButton"), ARRaycast.Cast(centre));
        page.Host.TapAt(centre);
        page.Host.RunFrames(3);
        if (opens)
        {
            Assert.Equal("video", page.Run.Layout);
            Assert.Equal(url, LoadData.data);
        }
        else
        {
            Assert.Equal("AR", page.Run.Layout);
            Assert.Equal("No Internet! Please check!", ARMessages.Shown);
        }
    }

    [Fact]
    public void VideoButtonAlsoAnswersABoxColliderOfTheMainCamerasScene()
    {
        using var page = new ARPageFixture();
        // No sighting is shown in this test, so the tap can reach the button only through the 3D
        // box. The camera stands 300 units before the origin and looks at it.
        var cam = new View("Main Camera") { localPosition = new Vector3(0, 0, -300) };
        page.Host.Graph.Attach(cam);
        var camera = cam.AddComponent<Camera>();
        cam.LookAt(Vector3.Zero);
        // A 3D object under a view of the target's name: the market's button takes its tap.
        var holder = new View("market");
        page.Host.Graph.Attach(holder);
        var box = new View("Box3D");
        page.Host.Graph.Attach(box, holder);
        // The box spans -10 to 10 on each axis around the origin, so the projected origin is a
        // sure hit.
        box.AddComponent<BoxCollider>().size = new Vector3(20, 20, 20);
        page.Host.RunFrames(2);
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        page.Host.TapAt(new Vector2(p.X, p.Y));
        page.Host.RunFrames(3);
        Assert.Equal("video", page.Run.Layout);
        // The address is the one the layout gives the market's button, since the test sets none.
        Assert.Equal("video/ar/market", LoadData.data);
    }

    [Fact]
    public void TapBesideTheButtonOpensNothing()
    {
        using var page = new ARPageFixture();
        page.Backend.Session.Show("market", 160, 120, 320, 213);
        page.Host.RunFrames(2);
        // (40, 440) is inside the 640 x 480 picture but left of and below the sighted rectangle,
        // which ends at x 160 and y 333.
        page.Host.TapAt(ARCamera.Current.ImageToScreen(new Vector2(40, 440)));
        page.Host.RunFrames(3);
        Assert.Equal("AR", page.Run.Layout);
    }

    [Fact]
    public void LoaderSaysThereIsNoNetworkAndSpinsUntilPrepared()
    {
        using var page = new ARPageFixture(network: false);
        page.Host.RunFrames(2);
        // One message per loader, queued: the first shows, the others wait their turn.
        Assert.Equal("No Internet! Please check!", ARMessages.Shown);
        // Three loaders each queue a message: one is showing, two wait.
        Assert.Equal(2, ARMessages.Pending);
        var spinner = Views.Find("Loading").FindChild("market");
        float before = spinner.localEulerAngles.Z;
        page.Host.RunFrames(10);
        Assert.NotEqual(before, spinner.localEulerAngles.Z);
        // Preparing one film must stop only its own spinner; harbour's goes on.
        page.Video("market").CompletePrepare();
        Assert.False(spinner.ActiveSelf);
        Assert.True(Views.Find("Loading").FindChild("harbour").ActiveSelf);
        // Within these 5.2 seconds the first message gives way to the second, leaving one waiting.
        page.Host.RunSeconds(5.2);
        Assert.Equal(1, ARMessages.Pending);
    }
}
