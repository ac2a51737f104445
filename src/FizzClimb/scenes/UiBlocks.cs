using System.Numerics;
using FizzClimb.platform;
using Spot = FizzClimb.scenes.RaceSceneData.Hud.Spot;

namespace FizzClimb.scenes;

/// <summary>The small pieces the game's screens are built from: placed and stretched nodes, shapes, pictures, labels and the focus outline.</summary>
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

    /// <summary>The screen's dimming behind a card, over the whole panel.</summary>
    public static UiImage Dim(SceneObject panel) =>
        Shape(Stretch("Dim", panel), ImageShape.Rectangle, RaceSceneData.Hud.Colours.dim, 0f);

    /// <summary>The rounded cream card a panel's content sits on.</summary>
    public static SceneObject Card(SceneObject panel, Spot spot, float corner)
    {
        var card = Node("Card", panel, spot);
        Shape(card, ImageShape.RoundedRectangle, RaceSceneData.Hud.Colours.cream, corner);
        return card;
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

    /// <summary>An outline laid out from the canvas's bottom left, hidden until something has the focus.</summary>
    public static UiRect FocusOutline(SceneObject canvasRoot, Colour colour, float line, float corner)
    {
        var o = new SceneObject("Outline", canvasRoot);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        var image = o.AddComponent<UiImage>();
        image.shape = ImageShape.RoundedOutline;
        image.colour = colour;
        image.lineWidth = line;
        image.cornerRadius = corner;
        o.SetActive(false);
        return rect;
    }
}
