namespace Cicerone.Desktop.Tests;

/// <summary>Pictures larger than one texture are averaged down in blocks before upload.</summary>
public sealed class TextureShrinkTests
{
    static byte[] Pixels(int w, int h, Func<int, int, byte> value)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = value(x, y);
                p[i + 3] = 255;
            }
        return p;
    }

    [Theory]
    [InlineData(4, 2, 2, 2, 1)]
    [InlineData(5, 3, 2, 2, 1)]   // the odd last column and row are dropped, not read past the end
    [InlineData(9, 9, 3, 3, 3)]
    [InlineData(3, 1, 4, 1, 1)]   // a factor larger than the picture still leaves one pixel
    public void Blocks_are_averaged_into_a_smaller_picture(int w, int h, int factor, int expectedW, int expectedH)
    {
        var src = Pixels(w, h, (x, y) => (byte)((x + y) % 2 == 0 ? 200 : 100));
        var (dst, nw, nh) = TextureCache.Shrink(src, w, h, factor);
        Assert.Equal((expectedW, expectedH), (nw, nh));
        Assert.Equal(nw * nh * 4, dst.Length);
        for (int i = 0; i < dst.Length; i += 4)
        {
            Assert.InRange(dst[i], 100, 200);
            Assert.Equal(255, dst[i + 3]);
        }
    }

    [Fact]
    public void Each_block_takes_the_mean_of_its_own_pixels()
    {
        // Left half black, right half white: with blocks of 2 the halves stay apart.
        var src = Pixels(4, 2, (x, _) => (byte)(x < 2 ? 0 : 255));
        var (dst, nw, _) = TextureCache.Shrink(src, 4, 2, 2);
        Assert.Equal(2, nw);
        Assert.Equal(0, dst[0]);
        Assert.Equal(255, dst[4]);

        var mixed = Pixels(2, 2, (x, y) => (byte)(x == 0 && y == 0 ? 255 : 0));
        var (one, _, _) = TextureCache.Shrink(mixed, 2, 2, 2);
        Assert.Equal(63, one[0]);
    }
}
