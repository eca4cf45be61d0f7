using Cicerone.Platform;
using Xunit;
using static Cicerone.Platform.Tests.Text.TextFixture;

namespace Cicerone.Platform.Tests.Text;

/// <summary>Colour emoji from the CBDT bitmaps of Noto Color Emoji (fonts-noto-color-emoji): shaped as sequences, drawn in their own colours.</summary>
public class ColorEmojiTests
{
    const string EmojiFont = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";

    [Fact]
    public void Emoji_draw_in_their_own_colours_beside_tinted_letters()
    {
        Assert.True(File.Exists(EmojiFont), $"{EmojiFont} is missing: install fonts-noto-color-emoji (setup/packages.txt)");
        var label = Label("Hi 😀 👨‍👩‍👧 🇦🇷", size: 40);
        label.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var ctx = Context(1);
        label.Draw(ctx, new Rect(0, 0, 1000, 100));
        var quads = Quads(ctx);
        // H, i, and three emoji: the family and the flag are one picture each.
        Assert.Equal(5, quads.Count);
        var letters = quads.Take(2).ToList();
        var emoji = quads.Skip(2).ToList();
        Assert.All(letters, q => Assert.Equal(label.color, q.color));
        Assert.All(emoji, q => Assert.Equal(new Color(1, 1, 1, 0.5f), q.color));
        // The picture holds colour (not white coverage): some texel of the grinning face is yellow.
        var page = emoji[0].picture;
        var px = page.TryGetPixels();
        Assert.NotNull(px);
        bool yellow = false;
        int x0 = (int)(emoji[0].uv0.X * page.Width), x1 = (int)(emoji[0].uv1.X * page.Width);
        int y0 = (int)(emoji[0].uv0.Y * page.Height), y1 = (int)(emoji[0].uv1.Y * page.Height);
        for (int y = Math.Min(y0, y1); y < Math.Max(y0, y1) && !yellow; y++)
            for (int x = x0; x < x1 && !yellow; x++)
            {
                int i = (y * page.Width + x) * 4;
                yellow = px[i + 3] > 200 && px[i] > 200 && px[i + 1] > 150 && px[i + 2] < 100;
            }
        Assert.True(yellow, "no yellow texel in the grinning face");
        // About as wide as it is tall, and about the size of the text.
        var box = emoji[0];
        float w = box.tr.X - box.tl.X, h = MathF.Abs(box.tl.Y - box.bl.Y);
        Assert.InRange(w, 30, 60);
        Assert.InRange(h, 30, 60);
    }

    [Fact]
    public void Without_the_emoji_font_the_log_names_its_package_and_the_text_still_draws()
    {
        using var log = Log.Capture();
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts"), Array.Empty<string>());
        var label = Label("Hi 😀", size: 40);
        label.fonts = fonts;
        var ctx = Context(1);
        label.Draw(ctx, new Rect(0, 0, 1000, 100));
        Assert.Equal(3, Quads(ctx).Count);
        Assert.Contains(log.Lines, l => l.Contains("No font for Zsye text") && l.Contains("fonts-noto-color-emoji"));
    }
}
