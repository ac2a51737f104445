using System.Numerics;
using FizzClimb.platform;
using Spot = FizzClimb.scenes.RaceSceneData.Hud.Spot;

namespace FizzClimb.scenes;

/// <summary>The small pieces the race's screens are built from: placed and stretched nodes, shapes, pictures and labels.</summary>
internal static class UiBlocks
{
    public static SceneObject Node(string name, SceneObject parent, Spot spot)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = spot.anchor;
        rect.pivot = spot.pivot;
        rect.width = spot.size.X;
        rect.height = spot.size.Y;
        o.localPosition = new Vector3(spot.position, 0f);
        return o;
    }

    /// <summary>Fills its parent.</summary>
    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.stretchWidth = true;
        rect.stretchHeight = true;
        return o;
    }

    public static UiImage Image(SceneObject o, Sprite sprite, Colour colour)
    {
        var image = o.AddComponent<UiImage>();
        image.sprite = sprite;
        image.colour = colour;
        return image;
    }

    public static UiImage Shape(SceneObject o, ImageShape shape, Colour colour, float corner = 0.25f)
    {
        var image = o.AddComponent<UiImage>();
        image.shape = shape;
        image.colour = colour;
        image.cornerRadius = corner;
        return image;
    }

    public static TextLabel Label(SceneObject o, string text, float size, Colour colour, float outline = 0f,
        TextAlign align = TextAlign.Centre)
    {
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.colour = colour;
        label.outline = outline;
        label.align = align;
        return label;
    }
}
