using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

public class MippedTextureHalveTests
{
    /// <summary>Each output byte is the rounded mean of its 2 x 2 block, channel by channel, whatever the pixel size.</summary>
    [Theory]
    [InlineData(4, 0)]    // colour: random bytes
    [InlineData(4, 255)]  // colour: every byte at its largest, where a carry between channels would show
    [InlineData(4, 254)]  // colour: sums just under a carry, with the rounding
    [InlineData(1, 0)]    // coverage
    public unsafe void Halve_AveragesEachChannelOfEachBlock_Rounded(int bpp, int fill)
    {
        const int w = 12, h = 6;
        var src = new byte[w * h * bpp];
        if (fill == 0) new Random(7).NextBytes(src);
        else
        {
            Array.Fill(src, (byte)fill);
            src[1] = 255; // one odd block keeps the neighbours honest
            src[bpp * w + 2 % bpp] = 0;
        }
        var dst = new byte[w / 2 * (h / 2) * bpp];
        fixed (byte* s = src)
        fixed (byte* d = dst)
            MippedTexture.Halve(s, w, h, d, bpp);

        for (int y = 0; y < h / 2; y++)
            for (int x = 0; x < w / 2; x++)
                for (int c = 0; c < bpp; c++)
                {
                    int At(int px, int py) => src[(py * w + px) * bpp + c];
                    int expected = (At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1) + 2) >> 2;
                    Assert.Equal(expected, dst[(y * (w / 2) + x) * bpp + c]);
                }
    }
}
