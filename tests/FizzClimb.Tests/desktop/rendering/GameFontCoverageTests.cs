/*
 * Checks how GameFont.ToCoverage converts a grey and alpha image, in place through a ref, to one
 * of two formats. GreyAlpha builds the input in native memory, each test reads the result through
 * image.Data, and the finally block frees whatever buffer the image holds by then.
 */
using System.Runtime.InteropServices;
using FizzClimb.Desktop.rendering;
using Raylib_cs;

namespace FizzClimb.Tests.desktop.rendering;

public sealed unsafe class GameFontCoverageTests
{
    private static Image GreyAlpha(byte[] pairs, int width)
    {
        var data = (byte*)NativeMemory.Alloc((nuint)pairs.Length);
        pairs.CopyTo(new Span<byte>(data, pairs.Length));
        // Two bytes a pixel: 8 bytes at width 2 give 8 / 2 / 2 = 2 rows.
        return new Image { Data = data, Width = width, Height = pairs.Length / 2 / width, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    [Theory]
    // white glyph pixels, clear pixels of any grey: one byte each, the alpha, which premultiplied white draws the same
    [InlineData(new byte[] { 255, 0, 255, 128, 255, 255, 0, 0 }, new byte[] { 0, 128, 255, 0 })]
    [InlineData(new byte[] { 255, 1, 17, 0, 255, 254, 255, 77 }, new byte[] { 1, 0, 254, 77 })]
    public void WhiteGlyphs_BecomeTheirAlpha(byte[] pairs, byte[] coverage)
    {
        var image = GreyAlpha(pairs, 2);
        try
        {
            GameFont.ToCoverage(ref image);
            Assert.Equal(PixelFormat.UncompressedGrayscale, image.Format);
            Assert.Equal(coverage, new ReadOnlySpan<byte>(image.Data, coverage.Length).ToArray());
        }
        finally
        {
            NativeMemory.Free(image.Data);
        }
    }

    [Fact]
    public void GlyphsNotWhite_StayInColour_Premultiplied()
    {
        // a grey pixel that shows cannot be told by its alpha alone
        var image = GreyAlpha([128, 255, 255, 0], 2);
        try
        {
            GameFont.ToCoverage(ref image);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            // Grey 128 at alpha 255 stays 128 in all three colours; grey 255 at alpha 0 is
            // multiplied down to 0. Two pixels grow from 4 bytes to 8.
            Assert.Equal(new byte[] { 128, 128, 128, 255, 0, 0, 0, 0 }, new ReadOnlySpan<byte>(image.Data, 8).ToArray());
        }
        finally
        {
            NativeMemory.Free(image.Data);
        }
    }
}
