/*
 * Builds the table of cans once, when the class is first used, and hands out the same shared
 * objects afterwards. A skin's id is its index in the array, so inserting or reordering entries
 * changes which can an id means. Each entry pairs a freshly painted material with one of three
 * meshes that several skins share, so changing a mesh alters each can that uses it.
 */
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>The cans a player can wear: a material, a mesh and a fizz colour per skin id.</summary>
public static class SkinCatalogue
{
    public sealed record Skin(string name, Material material, Mesh mesh, Colour fizz);

    /// <summary>
    /// Makes a new material per call, so recolouring one skin leaves the others alone; colours are
    /// 0xRRGGBB.
    /// </summary>
    private static Material Paint(string name, uint colour, uint accent, uint band, CanPattern pattern, float shine = 0.6f) => new()
    {
        name = name,
        colour = Colour.Hex(colour),
        accent = Colour.Hex(accent),
        band = Colour.Hex(band),
        pattern = pattern,
        shininess = shine,
    };

    /// <summary>
    /// The meshes must stay above the skin array: static initialisers run in textual order, so
    /// below it the entries would capture null.
    /// </summary>
    private static readonly Mesh Classic = new() { name = "classic", radius = 0.42f, height = 1.25f, neck = 0.12f };
    /// <summary>
    /// The tallest can: at the shelf scale of 1.05 it stands 1.4 * 1.05 = 1.47 world units.
    /// </summary>
    private static readonly Mesh Slim = new() { name = "slim", radius = 0.34f, height = 1.4f, neck = 0.08f };
    /// <summary>
    /// The widest can: 2 * 0.48 * 1.05 is about 1.01 world units across on the shelf.
    /// </summary>
    private static readonly Mesh Stubby = new() { name = "stubby", radius = 0.48f, height = 1.05f, neck = 0.16f };

    /// <summary>Skin 0 is every new player's can.</summary>
    public static readonly Skin[] Skins =
    [
        new("Cherry Fizz", Paint("cherry", 0xE8303A, 0xFFFFFF, 0xFFD23F, CanPattern.Band), Classic, Colour.Hex(0xFFB3B8)),
        new("Lime Zest", Paint("lime", 0x5DD13A, 0xF6FF7A, 0x1E6B2A, CanPattern.Stripes), Classic, Colour.Hex(0xD9FFB0)),
        new("Blue Wave", Paint("wave", 0x2F7BEA, 0x9FE4FF, 0xFFFFFF, CanPattern.Zigzag), Slim, Colour.Hex(0xBFE8FF)),
        new("Grape Pop", Paint("grape", 0x8A3FD1, 0xF2C6FF, 0x3A1466, CanPattern.Dots), Stubby, Colour.Hex(0xE7C8FF)),
        new("Orange Burst", Paint("orange", 0xFF8A1F, 0xFFE29A, 0xC2410C, CanPattern.Stars), Classic, Colour.Hex(0xFFE0B8)),
        new("Midnight Cola", Paint("cola", 0x2A1A14, 0xD8A45C, 0xF2E6D0, CanPattern.Band, 0.8f), Slim, Colour.Hex(0xF2D9B8)),
        new("Bubblegum", Paint("gum", 0xFF7EC8, 0xFFFFFF, 0x59C3FF, CanPattern.Checks), Stubby, Colour.Hex(0xFFD6EE)),
        new("Lemon Drop", Paint("lemon", 0xFFE14D, 0xFFFFFF, 0xF0A500, CanPattern.Gradient), Classic, Colour.Hex(0xFFF6C2)),
        new("Arctic Mint", Paint("mint", 0x7FF0D8, 0xFFFFFF, 0x138A7A, CanPattern.Stripes), Slim, Colour.Hex(0xE0FFF8)),
        new("Gold Rush", Paint("gold", 0xE0B040, 0xFFF1B8, 0x7A5410, CanPattern.Stars, 0.95f), Stubby, Colour.Hex(0xFFF1B8)),
    ];

    /// <summary>What a locked skin's button shows in the shop.</summary>
    public static readonly Material Locked = Paint("locked", 0x6B7280, 0x9CA3AF, 0x4B5563, CanPattern.Plain, 0.2f);
}
