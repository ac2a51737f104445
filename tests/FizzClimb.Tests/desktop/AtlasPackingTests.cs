using FizzClimb.Desktop.rendering;
using Xunit;

namespace FizzClimb.Tests.desktop;

public class AtlasPackingTests
{
    private static void AssertApartAndInside(Raylib_cs.Rectangle[] cells, (int width, int height)[] sizes, int width, int pad, int used)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            Assert.Equal((sizes[i].width, sizes[i].height), ((int)c.Width, (int)c.Height));
            Assert.True(c.X - pad >= 0 && c.X + c.Width + pad <= width && c.Y - pad >= 0 && c.Y + c.Height + pad <= used, $"cell {i} outside");
            for (int j = 0; j < i; j++)
            {
                var d = cells[j];
                // padded cells may touch, never overlap
                bool apart = c.X + c.Width + pad <= d.X - pad || d.X + d.Width + pad <= c.X - pad
                    || c.Y + c.Height + pad <= d.Y - pad || d.Y + d.Height + pad <= c.Y - pad;
                Assert.True(apart, $"cells {i} and {j} overlap");
            }
        }
    }

    [Theory]
    [InlineData(new[] { 100, 50, 100, 50, 30, 200, 64, 64 }, 256)]
    [InlineData(new[] { 240, 10, 10, 240, 240, 10, 10, 240, 120, 120 }, 256)]
    [InlineData(new[] { 256 - 16, 8, 1, 1 }, 256)]
    public void Cells_NeverOverlapAndStayInside(int[] flat, int width)
    {
        var sizes = new (int, int)[flat.Length / 2];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (flat[2 * i], flat[2 * i + 1]);
        var cells = SpriteAtlas.Pack(sizes, width, 8, out int used);
        AssertApartAndInside(cells, sizes, width, 8, used);
    }

    [Fact]
    public void TheGamesPictures_PackApartAndTighterThanShelves()
    {
        var sizes = Artwork.All().ConvertAll(p => (p.width, p.height)).ToArray();
        var cells = SpriteAtlas.Pack(sizes, SpriteAtlas.Width, 8, out int used);
        AssertApartAndInside(cells, sizes, SpriteAtlas.Width, 8, used);

        // the shelves this replaced: rows as tall as their tallest picture, tallest first
        var heights = sizes.Select(s => s.height + 16).ToArray();
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].height).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].width + 16;
            if (x + w > SpriteAtlas.Width) { x = 0; y += shelf; shelf = 0; }
            x += w;
            shelf = Math.Max(shelf, heights[i]);
        }
        Assert.True(used < y + shelf, $"{used} rows packed against {y + shelf} on shelves");
        Console.WriteLine($"atlas rows: {used} (shelves {y + shelf})");
    }
}

public class AtlasMipmapTests
{
    /// <summary>
    /// The atlas goes without mipmaps only where its pictures are drawn at about half their cells or more: a game
    /// area of the reference phone's height or taller. The default window on a 1080-row monitor, and the smallest
    /// window the game allows, keep them.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, false)]   // the reference phone
    [InlineData(1080, 2340, false)]  // a tall phone
    [InlineData(2400, 1334, false)]  // wider than 3 : 4: the area keeps the window's height
    [InlineData(750, 1333, true)]
    [InlineData(240, 320, true)]     // the smallest window
    public void Mipmaps_OnlyBelowTheReferenceHeight(int windowWidth, int windowHeight, bool mipmaps)
    {
        var area = FizzClimb.Desktop.window.GameArea.Fit(windowWidth, windowHeight);
        Assert.Equal(mipmaps, SpriteAtlas.MipmapsFor(area.height));
    }

    [Fact]
    public void DefaultWindow_OnACommonMonitor_KeepsTheMipmaps()
    {
        var (w, h) = FizzClimb.Desktop.window.WindowSizing.Default(1920, 1080);
        Assert.True(SpriteAtlas.MipmapsFor(FizzClimb.Desktop.window.GameArea.Fit(w, h).height));
    }
}

public class AtlasMirrorTests
{
    /// <summary>A mirrored picture reads a painted picture's cell; it is never painted itself, nor a mirror of a mirror.</summary>
    [Fact]
    public void Mirrors_ReadPaintedPicturesAndTakeNoCellOfTheirOwn()
    {
        var painted = Artwork.All().ConvertAll(p => p.name);
        foreach (var (name, of) in Artwork.Mirrors())
        {
            Assert.Contains(of, painted);
            Assert.DoesNotContain(name, painted);
        }
        var all = SpriteAtlas.PaintedNames();
        Assert.Equal(all.Length, all.Distinct().Count());
    }
}
