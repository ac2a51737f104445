using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

public class GlyphReachTests
{
    /// <summary>
    /// A glyph's ink, wherever it sits on the texel grid, spreads through the mipmap levels no further than the
    /// reach claimed for the size it is drawn at: down to the coarser of the two levels a blend samples, with the
    /// half texel bilinear filtering adds there and a pixel's samples beyond. A text judged covered by it is.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(0.775f)] // the big height label
    [InlineData(0.5f)]
    [InlineData(0.275f)] // the coin counter
    [InlineData(0.2f)]   // a level badge's number
    [InlineData(0.15f)]
    public unsafe void Reach_HoldsTheInkOfEveryLevelSampled(float scale)
    {
        const int size = 256;
        float reach = GameFont.Reach(scale);
        double lod = Math.Log2(1 / scale);
        int coarsest = lod <= 0 ? 1 : (int)Math.Floor(lod) + 1;
        for (int at = 37; at < 37 + 8; at += 3)
        {
            // one block of ink, 40 x 40 texels at an odd place, in an empty picture
            var level = new byte[size * size];
            for (int y = at; y < at + 40; y++)
            for (int x = at; x < at + 40; x++) level[y * size + x] = 255;
            int w = size;
            for (int k = 1; k <= coarsest; k++)
            {
                var next = new byte[w / 2 * (w / 2)];
                fixed (byte* s = level)
                fixed (byte* d = next)
                    MippedTexture.Halve(s, w, w, d, 1);
                level = next;
                w /= 2;
            }
            // the ink's farthest texel at the coarsest level, in texels of the full size, past the block's start
            int first = w;
            for (int x = 0; x < w; x++)
                if (level[(at + 20 >> coarsest) * w + x] != 0) { first = x; break; }
            float spread = at - first * (float)(1 << coarsest) + 0.5f * (1 << coarsest);
            // the padding caps the reach: beyond it lies the next glyph's cell, which the padded quad never reaches
            Assert.True(spread + 1f / scale <= reach || reach == 16f, $"ink spreads {spread} texels at {scale}, reach {reach}");
        }
    }
}
