/*
 * Checks when PresentedFrame treats a draw list as the picture it already holds. Frame and With3D
 * build a fresh list on each call, so a match has to come from what the lists contain and not from
 * their being the same list. A test first hands a list and a window size to Take, then asks
 * Matches about another list, usually with one thing altered. The pictures, meshes and materials
 * are static, so separately built lists refer to the same objects, and replacing the pixels of
 * Photo or Skin reaches lists built earlier too.
 */
using System.Numerics;
using Xunit;

namespace Cicerone.Platform.Tests.Hosting;

/// <summary>Which changes of a frame's draw list count as a new picture.</summary>
public sealed class PresentedFrameTests
{
    /// <summary>
    /// Shared by all lists of this class, and some tests replace its pixels. xUnit runs the tests
    /// of one class one after another, so that cannot fall between another test's Take and Matches.
    /// </summary>
    static readonly Picture Photo = new("photo", 2, 2, new byte[16]);

    /// <summary>
    /// The tests address commands by index: 0 is the red quad, 1 the clip, 2 the quad with Photo, 3
    /// the rounded rectangle. Reordering the calls here would point their changes at the wrong
    /// command.
    /// </summary>
    static DrawList Frame(Action<DrawList> change = null)
    {
        var list = new DrawList();
        list.Quad(null, new(0, 0), new(0, 10), new(10, 10), new(10, 0), null, Vector2.Zero, Vector2.One, new Color(1, 0, 0, 1));
        list.PushClip(new Rect(0, 0, 50, 50));
        list.Quad(null, new(5, 5), new(5, 20), new(20, 20), new(20, 5), Photo, Vector2.Zero, Vector2.One, new Color(1, 1, 1, 1));
        list.RoundedRect(null, new Rect(1, 1, 8, 8), 3, new Color(0, 0, 1, 0.5f));
        list.PopClip();
        // The change runs on the finished list, so indexes 0 to 3 exist and an added command lands
        // at the end.
        change?.Invoke(list);
        return list;
    }

    /// <summary>
    /// Each entry alters one thing. The other picture has the same size and the same bytes as
    /// Photo, so equal pixels alone must not make two pictures count as one.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "a corner moved by a hundredth of a pixel", l => l[0].tr.X += 0.01f },
        { "a tint", l => l[0].color = new Color(1, 0, 0, 0.99f) },
        { "texture coordinates", l => l[2].uv1 = new Vector2(0.5f, 1) },
        { "another picture", l => l[2].picture = new Picture("other", 2, 2, new byte[16]) },
        { "a clip", l => l[1].clip = new Rect(0, 0, 50, 49) },
        { "a corner radius", l => l[3].radius = 4 },
        { "one more command", l => l.Quad(null, default, default, default, default, null, default, default, new Color(1, 1, 1, 1)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_command_is_a_new_picture(string what, Action<DrawList> change)
    {
        var screen = new PresentedFrame();
        screen.Take(Frame(), 100, 100);
        // The control: without it, a Matches that returned false for everything would pass this
        // test.
        Assert.True(screen.Matches(Frame(), 100, 100), "the same frame again");
        Assert.False(screen.Matches(Frame(change), 100, 100), what);
    }

    [Fact]
    public void New_pixels_of_a_picture_on_screen_and_a_new_window_size_are_a_new_picture()
    {
        var screen = new PresentedFrame();
        screen.Take(Frame(), 100, 100);
        Assert.False(screen.Matches(Frame(), 100, 101), "window size");
        // The new bytes equal the old ones, so the mismatch below has to come from the replacement
        // itself and not from comparing pixels.
        Photo.SetPixels(new byte[16]);
        Assert.False(screen.Matches(Frame(), 100, 100), "pixels replaced in place (a video frame)");
        // Taking the frame again records the replaced pixels, which is why the next comparison
        // matches.
        screen.Take(Frame(), 100, 100);
        Assert.True(screen.Matches(Frame(), 100, 100));
        screen.Forget();
        // List and size are those that matched two lines above; only Forget makes the difference.
        Assert.False(screen.Matches(Frame(), 100, 100), "a lost screen is drawn again");
    }

    [Fact]
    public void A_change_under_an_opaque_quad_is_no_new_picture_but_one_beside_it_is()
    {
        var screen = new PresentedFrame();
        screen.Take(Frame(), 100, 100);
        // Gets the index of a command and tells whether it is covered. The test decides this
        // itself, so the opaque quad doing the covering need not be in the list.
        Func<int, bool> firstHidden = i => i == 0;
        Assert.True(screen.Matches(Frame(l => l[0].tr.X += 3), 100, 100, firstHidden), "a covered quad that turned");
        Assert.True(screen.Matches(Frame(l => l[0].picture = Photo), 100, 100, firstHidden), "a covered quad with another picture");
        Assert.False(screen.Matches(Frame(l => l[0].tr.X += 3), 100, 100), "the same change where nothing covers it");
        Assert.False(screen.Matches(Frame(l => l[2].tr.X += 3), 100, 100, firstHidden), "a change beside the cover");
        // Being covered excuses changes to a quad's fields, but not a different kind of command at
        // the same index.
        Assert.False(screen.Matches(Frame(l => l[0] = new DrawCommand { kind = DrawKind.PushClip }), 100, 100, firstHidden), "another kind of command");
    }

    [Fact]
    public void A_broken_transform_that_stays_broken_is_not_a_change()
    {
        // NaN is unequal to itself under ==, so a comparison by that operator would see a change
        // in every frame.
        var nan = new Vector2(float.NaN, 1);
        var screen = new PresentedFrame();
        screen.Take(Frame(l => l[0].bl = nan), 100, 100);
        Assert.True(screen.Matches(Frame(l => l[0].bl = nan), 100, 100));
    }

    static readonly MeshData Triangle = new() { Positions = new float[9], Indices = new[] { 0, 1, 2 } };
    static readonly Material3D Plain = new();
    static readonly Picture Skin = new("skin", 2, 2, new byte[16]);
    static readonly Material3D Skinned = new() { BaseColorTexture = Skin };

    /// <summary>
    /// The 2D commands are those of Frame(), so a mismatch between two of these lists comes from
    /// Scene3D. The change may alter the scene in place, return a new one, or return null for none.
    /// </summary>
    static DrawList With3D(Func<Frame3D, Frame3D> change = null)
    {
        var scene = new Frame3D
        {
            WorldToCamera = Matrix4x4.CreateTranslation(0, 0, 300), FieldOfView = 30, Near = 5, Far = 3000,
            Background = new Color(0.9f, 0.9f, 0.9f, 1),
        };
        scene.Lights.Add(new LightDraw(LightType.Directional, Vector3.One, Vector3.Zero, Vector3.UnitZ, 10));
        scene.Meshes.Add(new MeshDraw(Triangle, Plain, Matrix4x4.Identity));
        // The one mesh with a texture. The texture test depends on it, and "another material"
        // replaces its material by index 1.
        scene.Meshes.Add(new MeshDraw(Triangle, Skinned, Matrix4x4.CreateTranslation(10, 0, 0)));
        var list = Frame();
        list.Scene3D = change == null ? scene : change(scene);
        return list;
    }

    // The camera of a new frame with the same lights and meshes.
    static Frame3D Camera(Frame3D s, Matrix4x4? view = null, float? fov = null)
    {
        var f = new Frame3D { WorldToCamera = view ?? s.WorldToCamera, FieldOfView = fov ?? s.FieldOfView, Near = s.Near, Far = s.Far, Background = s.Background };
        f.Lights.AddRange(s.Lights);
        f.Meshes.AddRange(s.Meshes);
        return f;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so a rotation placed before
    /// WorldToCamera turns the world first, while a translation placed after it moves along the
    /// camera's own axis.
    /// </summary>
    public static TheoryData<string, Func<Frame3D, Frame3D>> Changes3D => new()
    {
        { "the camera turned (a drag)", s => Camera(s, Matrix4x4.CreateRotationY(0.01f) * s.WorldToCamera) },
        { "the camera came closer (a wheel, a pinch, a zoom button)", s => Camera(s, s.WorldToCamera * Matrix4x4.CreateTranslation(0, 0, -1)) },
        { "the field of view", s => Camera(s, fov: 31) },
        { "a model turned", s => { s.Meshes[0] = s.Meshes[0] with { World = Matrix4x4.CreateRotationY(0.1f) }; return s; } },
        { "a light moved", s => { s.Lights[0] = s.Lights[0] with { Direction = Vector3.UnitX }; return s; } },
        { "one mesh more", s => { s.Meshes.Add(s.Meshes[0]); return s; } },
        { "another material", s => { s.Meshes[1] = s.Meshes[1] with { Material = Plain }; return s; } },
        { "no 3D picture any more", s => null },
    };

    [Theory]
    [MemberData(nameof(Changes3D))]
    public void A_changed_3D_picture_is_a_new_picture(string what, Func<Frame3D, Frame3D> change)
    {
        var screen = new PresentedFrame();
        screen.Take(With3D(), 100, 100);
        Assert.True(screen.Matches(With3D(), 100, 100), "the same 3D picture collected again");
        Assert.False(screen.Matches(With3D(change), 100, 100), what);
        // Covers the opposite direction to the null entry of Changes3D: from a frame without a
        // scene to one with it.
        screen.Take(Frame(), 100, 100);
        Assert.False(screen.Matches(With3D(), 100, 100), "a 3D picture where there was none");
    }

    [Fact]
    public void New_pixels_of_a_model_texture_are_a_new_picture()
    {
        var screen = new PresentedFrame();
        screen.Take(With3D(), 100, 100);
        // No 2D command uses Skin; it is reached only through the material of the second mesh, so
        // the comparison has to look that far.
        Skin.SetPixels(new byte[16]);
        Assert.False(screen.Matches(With3D(), 100, 100));
    }
}
