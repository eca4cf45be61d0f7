using System.Numerics;
using Cicerone.Platform;
using Xunit;
using static Cicerone.Tests.Pages.PageFixture;

namespace Cicerone.Tests.Pages;

public class GalleryTests
{
    static PageFixture Open(string document = "gallery", int index = 0) =>
        new("gallery:" + document, beforeBoot: () => LoadData.imageIndex = index);

    static GalleryScene Gallery => (GalleryScene)Views.FindComponent<LoadData>().Page;

    // Footer slots of the fixture gallery: previous arrow, next arrow, zoom out, zoom in.
    static void Previous(PageFixture f) => f.Click(f.FooterSlot(0));
    static void Next(PageFixture f) => f.Click(f.FooterSlot(1));
    static void ZoomOut(PageFixture f) => f.Click(f.FooterSlot(2));
    static void ZoomIn(PageFixture f) => f.Click(f.FooterSlot(3));

    static Vector3 Scale => Views.Find("TheImage").localScale;

    [Fact]
    public void ShowsThePictureAtTheGivenPositionWithCounterAndDescription()
    {
        using var f = Open(index: 2);
        Assert.Equal("3/10", f.Text("CountText"));
        Assert.Equal("Picture 3", f.Text("Title"));
        Assert.Equal("p3", PictureOf(f.Find("TheImage")));
        Assert.True(LoadData.backFromGallery);
        Assert.True(Input.multiTouchEnabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ArrowsWrapAroundAtBothEnds()
    {
        using var f = Open(index: 9);
        Assert.Equal("10/10", f.Text("CountText"));
        Next(f);
        Assert.Equal("1/10", f.Text("CountText"));
        Assert.Equal("p1", PictureOf(f.Find("TheImage")));
        Previous(f);
        Assert.Equal("10/10", f.Text("CountText"));
        Assert.Equal(9, LoadData.imageIndex);
        Previous(f);
        Assert.Equal("9/10", f.Text("CountText"));
    }

    [Fact]
    public void EmptyDescriptionShowsAnEmptyLabel()
    {
        using var f = Open(index: 3);
        Assert.Equal("4/10", f.Text("CountText"));
        Assert.Equal("", f.Text("Title"));
    }

    [Fact]
    public void PreviousArrowIsTheFirstSlotTurnedByHalfATurn()
    {
        using var f = Open();
        Assert.Equal(1f, f.FooterSlot(0).GetChild(0).rotation.Z);
        Assert.Equal(0f, f.FooterSlot(1).GetChild(0).rotation.Z);
        // The dispatcher's handlers are gone: the slots' "none" actions log nothing.
        Next(f);
        Assert.DoesNotContain("None!", f.Run.Log.Lines);
    }

    [Fact]
    public void ZoomStepsByATenthWithinTheLimits()
    {
        using var f = Open();
        ZoomIn(f);
        Assert.Equal(1.1f, Scale.X, 5);
        ZoomIn(f);
        Assert.Equal(1.21f, Scale.X, 5);
        Assert.Equal(1.21f, Scale.Y, 5);
        ZoomOut(f);
        ZoomOut(f);
        Assert.Equal(Vector3.One, Scale); // 0.99 is raised to the minimum, exactly 1
        for (int i = 0; i < 40; i++) Gallery.ZoomIn();
        Assert.Equal(8f, Scale.X);
        Assert.Equal(8f, Scale.Y);
        Next(f);
        Assert.Equal(Vector3.One, Scale);
    }

    /// <summary>Zoom limits that are no positive finite number count as absent: the steps stay within 1 to 8.</summary>
    [Theory]
    [InlineData("<minZoom>NaN</minZoom>")]
    [InlineData("<maxZoom>INF</maxZoom>")]
    [InlineData("<minZoom>-2</minZoom><maxZoom>-1</maxZoom>")]
    [InlineData("<minZoom>0</minZoom>")]
    [InlineData("<minZoom>5</minZoom><maxZoom>2</maxZoom>")]
    public void ZoomLimitsThatAreNoPositiveNumbersAreTheDefaults(string limits)
    {
        using var f = new PageFixture("gallery:gallery", contentEdit: c =>
        {
            var file = Path.Combine(c.Root, "data/en/gallery.xml");
            File.WriteAllText(file, File.ReadAllText(file).Replace("<type>gallery</type>", "<type>gallery</type>" + limits));
        });
        ZoomIn(f);
        Assert.Equal(1.1f, Scale.X, 5);
        for (int i = 0; i < 60; i++) Gallery.ZoomIn();
        Assert.Equal(8f, Scale.X);
        for (int i = 0; i < 60; i++) Gallery.ZoomOut();
        Assert.Equal(Vector3.One, Scale);
    }

    [Fact]
    public void ZoomRecentresThePicture()
    {
        using var f = Open();
        var picture = f.Find("TheImage");
        var home = GalleryScene.originalPosition;
        Assert.Equal(home, picture.position);
        Gallery.ZoomIn();
        picture.position = home + new Vector3(120, 40, 0);
        Gallery.ZoomIn();
        Assert.Equal(home, picture.position);
    }

    [Fact]
    public void MouseWheelZoomsInAndOut()
    {
        using var f = Open();
        var at = f.Find("TheImage").WorldRect.center;
        f.Host.Scroll(1, at);
        Assert.Equal(1.1f, Scale.X, 5);
        f.Host.Scroll(-1, at);
        Assert.Equal(Vector3.One, Scale);
        f.Host.Scroll(1, f.FooterSlot(1).WorldRect.center);
        Assert.Equal(Vector3.One, Scale); // not over the picture
    }

    [Fact]
    public void PinchScalesByTheChangeInFingerDistanceWithinTheLimits()
    {
        using var f = Open();
        var picture = f.Find("TheImage");
        var centre = picture.WorldRect.center;
        var pinch = Views.FindComponent<PinchZoom>();
        Assert.Same(picture, pinch.GetImage());

        // Alt + drag adds a second finger mirrored about the press point: dragging 50 pixels
        // spreads the fingers by 100, which at 0.01 per pixel adds 1 to the scale.
        f.Host.SetAlt(true);
        f.Host.Drag(centre, centre + new Vector2(50, 0), steps: 10);
        Assert.Equal(2f, Scale.X, 3);
        Assert.Equal(2f, Scale.Y, 3);
        Assert.Equal(GalleryScene.originalPosition, picture.position);

        f.Host.Frame();

        // One gesture: spread far (capped at the maximum), then close again (never below the minimum).
        f.Host.PointerDown(centre); f.Host.Frame();
        for (int i = 1; i <= 10; i++) { f.Host.PointerMove(centre + new Vector2(45 * i, 0)); f.Host.Frame(); }
        Assert.Equal(8f, Scale.X);
        for (int i = 9; i >= 0; i--) { f.Host.PointerMove(centre + new Vector2(45 * i, 0)); f.Host.Frame(); }
        Assert.Equal(Vector3.One, Scale);
        f.Host.PointerUp(); f.Host.Frame();
        f.Host.SetAlt(false);
        Assert.Equal(0, LoadData.imageIndex);
    }

    [Fact]
    public void PictureStaysCentredAfterTheWindowChangesSize()
    {
        using var f = Open();
        var picture = f.Find("TheImage");
        f.Host.Resize(1920, 1080);
        f.Host.RunFrames(3);
        Gallery.ZoomIn();
        Next(f);
        var stage = f.Find("Stage").WorldRect;
        Assert.Equal(stage.center.X, picture.WorldRect.center.X, 1);
        Assert.Equal(GalleryScene.originalPosition, picture.position);
    }

    public static TheoryData<float, float, int> Swipes => new()
    {
        { -100, 20, 1 },   // left, within 30 degrees: next
        { -100, 80, 0 },   // too steep
        { -50, 0, 0 },     // too short
        { 100, -20, -1 },  // right: previous
        { 61, 0, -1 },
        { 0, -300, 0 },    // vertical
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void SwipeAtUnitScaleFlipsByDirectionAndDistance(float dx, float dy, int expected)
    {
        using var f = Open(index: 4);
        var from = f.Find("TheImage").WorldRect.center;
        f.Host.Drag(from, from + new Vector2(dx, dy), steps: 6);
        f.Host.RunFrames(2);
        Assert.Equal(4 + expected, LoadData.imageIndex);
    }

    [Fact]
    public void ZoomedPictureIsDraggedInsteadOfSwiped()
    {
        using var f = Open(index: 4);
        var picture = f.Find("TheImage");
        var from = picture.WorldRect.center;
        var home = picture.position;

        f.Host.Drag(from, from + new Vector2(150, 0), steps: 10);
        Assert.Equal(3, LoadData.imageIndex); // unit scale: a swipe to the previous picture
        Assert.Equal(home, picture.position);  // and no drag

        Gallery.ZoomIn();
        Gallery.ZoomIn();
        f.Host.Drag(from, from + new Vector2(-200, 0), steps: 10);
        f.Host.RunFrames(2);
        Assert.Equal(3, LoadData.imageIndex);
        Assert.True(picture.position.X < home.X - 1, $"picture at {picture.position.X}, home {home.X}");
    }

    /// <summary>
    /// However far a zoomed picture is dragged, it covers the stage where it can: on an axis where it
    /// is larger than the stage its edges stop at the stage's edges, on one where it is smaller it
    /// stays centred where it was shown. The counter still names the same picture.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 2)]
    [InlineData(540, 960, 6)]
    [InlineData(1280, 800, 3)]
    public void A_zoomed_picture_dragged_far_stays_on_the_stage(int width, int height, int zoomSteps)
    {
        using var f = new PageFixture("gallery:gallery", width, height);
        var picture = f.Find("TheImage");
        var stage = picture.Parent.WorldRect;
        var home = picture.WorldRect.center;
        for (int i = 0; i < zoomSteps; i++) Gallery.ZoomIn();
        f.Host.RunFrames(2);
        var zoomed = picture.WorldRect;
        foreach (var d in new[] { new Vector2(-3000, 0), new Vector2(3000, 0), new Vector2(0, 3000), new Vector2(0, -3000), new Vector2(2500, -2500) })
        {
            var from = picture.WorldRect.center;
            f.Host.Drag(from, from + d, steps: 6);
            f.Host.RunFrames(2);
            var r = Shown(picture);
            foreach (var axis in new[] { 0, 1 })
            {
                float size = axis == 0 ? r.width : r.height, low = axis == 0 ? r.x : r.y, high = low + size;
                float stageLow = axis == 0 ? stage.x : stage.y, stageHigh = stageLow + (axis == 0 ? stage.width : stage.height);
                if (size >= (axis == 0 ? stage.width : stage.height))
                    Assert.True(low <= stageLow + 0.5f && high >= stageHigh - 0.5f, $"dragged by {d}: the picture spans {low}..{high} on axis {axis}, the stage {stageLow}..{stageHigh}");
                else
                    Assert.Equal(axis == 0 ? home.X : home.Y, (low + high) / 2, 1);
            }
            Assert.Equal(zoomed.width, picture.WorldRect.width, 1);
        }
        Assert.Equal("1/10", f.Find("CountText").GetComponent<TextLabel>().text);
    }

    /// <summary>The picture as drawn inside its view (it keeps its aspect ratio).</summary>
    static Rect Shown(View v)
    {
        var r = v.WorldRect;
        var p = v.GetComponent<Platform.Image>().picture;
        float pa = p.Aspect, ra = r.width / r.height;
        if (pa > ra) { float h = r.width / pa; return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
        float w = r.height * pa;
        return new Rect(r.x + (w < r.width ? (r.width - w) / 2 : 0), r.y, w, r.height);
    }

    [Fact]
    public void ZoomOutTapIsNotTakenForASwipe()
    {
        using var f = Open(index: 4);
        // The zoom-in tap happens at unit scale, so its press becomes the swipe's start point.
        f.Host.TapAt(f.FooterSlot(3).WorldRect.center);
        Assert.Equal(1.1f, Scale.X, 5);
        // The zoom-out tap is pressed while zoomed (not recorded) and released at unit scale, far to
        // the left of that start point: without the guard this release would flip to the next picture.
        f.Host.TapAt(f.FooterSlot(2).WorldRect.center);
        Assert.Equal(Vector3.One, Scale);
        Assert.Equal(4, LoadData.imageIndex);
        Assert.False(GalleryScene.dontSwipe);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    [InlineData(5)]
    public void PositionOutsideThePicturesFallsBackToTheFirst(int index)
    {
        using var f = Open("gallery-five", index);
        Assert.Equal(0, LoadData.imageIndex);
        Assert.Equal("1/5", f.Text("CountText"));
        Assert.Equal("Picture 1", f.Text("Title"));
        Assert.Equal("p1", PictureOf(f.Find("TheImage")));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void GalleryWithoutPicturesShowsNothingAndStillWorks()
    {
        using var f = Open("gallery-empty", 3);
        Assert.Equal("0/0", f.Text("CountText"));
        Assert.Equal("", f.Text("Title"));
        var image = f.Find("TheImage").GetComponent<Cicerone.Platform.Image>();
        Assert.Null(image.picture);
        Assert.False(image.enabled);
        Next(f);
        Previous(f);
        ZoomIn(f);
        var from = f.Find("TheImage").WorldRect.center;
        f.Host.Drag(from, from + new Vector2(-200, 0));
        Assert.Equal("0/0", f.Text("CountText"));
        Assert.Equal(3, LoadData.imageIndex); // the calling page's slider comes back where it was
        Assert.Empty(f.Errors);
    }
}
