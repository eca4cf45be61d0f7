/*
 * Checks how PresentedFrame compares a draw list with the one last taken. Frame builds the same
 * five commands anew each time, optionally altered by a callback, so a match has to come from the
 * contents and not from the list object. Take stores a frame with its window size, Matches
 * compares against it, and Forget drops it so that nothing matches.
 */
using System.Numerics;
using Xunit;

namespace Cicerone.Platform.Tests.Hosting;

/// <summary>Which changes of a frame's draw list count as a new picture.</summary>
public sealed class PresentedFrameTests
{
    static readonly Picture Photo = new("photo", 2, 2, new byte[16]);

    static DrawList Frame(Action<DrawList> change = null)
    {
        // The tests address these commands by index: 0 the plain quad, 1 the pushed clip, 2 the
        // photo quad, 3 the rounded rectangle, 4 the popped clip.
        var list = new DrawList();
        list.Quad(null, new(0, 0), new(0, 10), new(10, 10), new(10, 0), null, Vector2.Zero, Vector2.One, new Color(1, 0, 0, 1));
        list.PushClip(new Rect(0, 0, 50, 50));
        list.Quad(null, new(5, 5), new(5, 20), new(20, 20), new(20, 5), Photo, Vector2.Zero, Vector2.One, new Color(1, 1, 1, 1));
        list.RoundedRect(null, new Rect(1, 1, 8, 8), 3, new Color(0, 0, 1, 0.5f));
        list.PopClip();
        change?.Invoke(list);
        return list;
    }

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
        Assert.True(screen.Matches(Frame(), 100, 100), "the same frame again");
        Assert.False(screen.Matches(Frame(change), 100, 100), what);
    }

    [Fact]
    public void New_pixels_of_a_picture_on_screen_and_a_new_window_size_are_a_new_picture()
    {
        var screen = new PresentedFrame();
        screen.Take(Frame(), 100, 100);
        Assert.False(screen.Matches(Frame(), 100, 101), "window size");
        // The new bytes equal the old ones, yet this counts as a change: replacing the pixels is
        // what matters, not their values.
        Photo.SetPixels(new byte[16]);
        Assert.False(screen.Matches(Frame(), 100, 100), "pixels replaced in place (a video frame)");
        screen.Take(Frame(), 100, 100);
        Assert.True(screen.Matches(Frame(), 100, 100));
        screen.Forget();
        Assert.False(screen.Matches(Frame(), 100, 100), "a lost screen is drawn again");
    }

    [Fact]
    public void A_broken_transform_that_stays_broken_is_not_a_change()
    {
        // NaN is unequal to itself, so a plain comparison of corners would see a new picture in
        // every frame.
        var nan = new Vector2(float.NaN, 1);
        var screen = new PresentedFrame();
        screen.Take(Frame(l => l[0].bl = nan), 100, 100);
        Assert.True(screen.Matches(Frame(l => l[0].bl = nan), 100, 100));
    }
}
