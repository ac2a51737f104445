/*
 * Draws the UI in two walks over the same canvas trees each frame. Begin empties the canvas list,
 * the world pass fills it, and FindStrips walks it once without drawing to note the opaque strips
 * and circles that will hide earlier drawing. DrawCanvases then walks it again for real,
 * behind-world canvases first, and DrawBars finishes the frame. The second walk relies on meeting
 * elements in the order of the first, because `_turn` and `_nextStrip` tie what was noted to the
 * moment it is drawn. Layout is in canvas units with y upwards, and drawing is in window pixels
 * with y downwards.
 */
using System.Numerics;
using FizzClimb.Desktop.window;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;
using Material = FizzClimb.platform.Material;
using Mesh = FizzClimb.platform.Mesh;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The canvases by their sorting order (those behind the world first, in their own turn), their images and
/// texts laid out on the canvas, and the plain bars beside a game area narrower than the window.
/// </summary>
internal sealed unsafe class UiPass
{
    private readonly Pictures _pictures;
    private readonly GameFont _font;
    private readonly TextCache _text;
    private readonly List<Canvas> _canvases = new(16);

    // state of the frame under way
    private GameArea _a;
    /// <summary>
    /// Window pixels per canvas unit; multiplies sizes, font sizes and line widths alike.
    /// </summary>
    private float _s;

    // Opaque strips down a whole edge of the game area (the side panels), in drawing order, with the columns
    // each covers: what is drawn before one of them is not drawn under it.
    private const int MaxStrips = 8;
    private readonly UiImage?[] _strips = new UiImage?[MaxStrips];
    /// <summary>
    /// The clip bounds each strip imposes, not its own two edges: a strip on the left sets only the
    /// left bound (its inner edge), one on the right only the right bound, and the other bound
    /// stays infinite.
    /// </summary>
    private readonly float[] _stripLeft = new float[MaxStrips], _stripRight = new float[MaxStrips];
    /// <summary>
    /// Strips from `_nextStrip` up to `_stripCount` are still to be drawn, and only those clip.
    /// </summary>
    private int _stripCount, _nextStrip;
    /// <summary>
    /// True during the walk that only notes strips and covers; nothing may be drawn while it is
    /// set.
    /// </summary>
    private bool _finding;

    // Opaque round badges, found before drawing with the place in the walk each is drawn at: a badge or a text
    // drawn earlier wholly under one (a muted badge under its lit copy) is covered sample for sample, so left out.
    private const int MaxCovers = 8;
    private readonly Vector4[] _covers = new Vector4[MaxCovers]; // centre x, y, half-width, half-height
    private readonly int[] _coverTurn = new int[MaxCovers];
    /// <summary>
    /// `_turn` numbers the elements in walk order. An element's image and label share one number,
    /// so a circle never counts as covering the label on its own object.
    /// </summary>
    private int _coverCount, _turn;

    public UiPass(Pictures pictures, GameFont font, TextCache text)
    {
        _pictures = pictures;
        _font = font;
        _text = text;
    }

    /// <summary>The canvases to draw this frame, filled by the world pass's walk.</summary>
    public List<Canvas> canvases => _canvases;

    /// <summary>
    /// Must come before the world pass gathers the scene, since it empties the list that walk
    /// fills.
    /// </summary>
    public void Begin(GameArea area, float canvasScale)
    {
        _a = area;
        _s = canvasScale;
        _canvases.Clear();
    }

    /// <summary>
    /// Sorts the canvases and finds the opaque strips they will draw down the game area's edges, so that what
    /// comes before a strip (the backdrop's bubbles, the world, the panels' shadows) is drawn only beside it.
    /// </summary>
    public void FindStrips(float canvasWidth)
    {
        // Sorting comes first, because the strip order and the turn numbers noted below are only
        // right for the final drawing order.
        SortCanvases();
        // Lets go of last frame's images, so the array does not keep removed ones alive.
        Array.Clear(_strips);
        _stripCount = 0;
        _nextStrip = 0;
        _coverCount = 0;
        _turn = 0;
        _finding = true;
        // The same two calls, in the same order, as the renderer makes to draw. A different order
        // there would give elements other turn numbers and leave out things that should show.
        DrawCanvases(behindWorld: true, canvasWidth);
        DrawCanvases(behindWorld: false, canvasWidth);
        _finding = false;
        // The drawing walk has to count from zero again to reach the numbers noted with the
        // covers.
        _turn = 0;
        // Sets the clip for all the strips before anything is drawn, the world included.
        ClipToStrips();
    }

    /// <summary>Draws the canvases behind the world (or the others) in sorting order.</summary>
    public void DrawCanvases(bool behindWorld, float canvasWidth)
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].behindWorld == behindWorld) DrawCanvas(_canvases[i], canvasWidth);
    }

    private void ClipToStrips()
    {
        // Keeps the columns that no waiting strip covers. With a left strip ending at 250 and a
        // right one starting at 900 the clip is 250 to 900; once the left one is reached it opens
        // to minus infinity to 900. With no strip waiting both bounds are infinite.
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        for (int i = _nextStrip; i < _stripCount; i++)
        {
            left = MathF.Max(left, _stripLeft[i]);
            right = MathF.Min(right, _stripRight[i]);
        }
        _pictures.ClipTo(left, right);
    }

    /// <summary>A strip about to be drawn covers nothing drawn from now on.</summary>
    private void PassStrip(UiImage image)
    {
        for (int i = _nextStrip; i < _stripCount; i++)
        {
            if (!ReferenceEquals(_strips[i], image)) continue;
            // Moves on before the strip itself is drawn, as otherwise its own bound would clip it
            // away.
            _nextStrip = i + 1;
            ClipToStrips();
            return;
        }
    }

    /// <summary>Notes an image that is an opaque strip down the whole height at the left or right edge.</summary>
    private void NoteStrip(UiImage image, (Vector2 min, Vector2 size) placed)
    {
        // A ninth strip is simply not noted, which costs some hidden drawing but changes no
        // picture. A turned one has slanting edges that a column bound cannot describe.
        if (_stripCount == MaxStrips || image.gameObject.angle != 0f) return;
        if (image.fillMethod != FillMethod.None && image.fillAmount < 1f) return;
        var sprite = image.sprite;
        // Mirrors what DrawImage will paint: a sprite image without a sprite falls back to a plain
        // rectangle, so only its own colour counts. Rounded shapes and circles leave their corners
        // open and never qualify.
        bool opaque = image.shape switch
        {
            // a side panel is drawn opaque whatever its tint
            ImageShape.Sprite when sprite != null => (sprite.shape == SpriteShape.SidePanel && Pictures.Multiply(image.colour, sprite.tint).a > 0.002f) ||
                                                     (sprite.shape == SpriteShape.Fill && Pictures.Multiply(image.colour, sprite.tint).a >= 0.999f),
            ImageShape.Sprite or ImageShape.Rectangle => image.colour.a >= 0.999f,
            _ => false,
        };
        if (!opaque) return;
        var (min, size) = placed;
        // A negative size runs from the opposite corner: min 300 with size -100 becomes min 200
        // with size 100.
        if (size.X < 0) { min.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        if (size.X <= 0f || size.Y <= 0f) return;
        var centre = CanvasToWindow(min + size * 0.5f);
        float hw = size.X * 0.5f * _s, hh = size.Y * 0.5f * _s;
        float x0 = centre.X - hw, x1 = x0 + 2f * hw;
        // Has to reach both the top and the bottom of the game area, give or take half a pixel.
        if (centre.Y - hh > _a.y + 0.5f || centre.Y + hh < _a.y + _a.height - 0.5f) return;
        bool left = x0 <= _a.x + 0.5f, right = x1 >= _a.x + _a.width - 0.5f;
        // Equal means it touches both edges or neither, so it is no side strip.
        if (left == right) return;
        _strips[_stripCount] = image;
        // For a game area starting at 100, a strip from 100 to 250 gives the bounds 250 and plus
        // infinity.
        _stripLeft[_stripCount] = left ? x1 : float.NegativeInfinity;
        _stripRight[_stripCount] = left ? float.PositiveInfinity : x0;
        _stripCount++;
    }

    /// <summary>A circle's centre and half-size in the window, as <see cref="DrawImage"/> draws it.</summary>
    private (Vector2 centre, float hw, float hh) Ellipse((Vector2 min, Vector2 size) placed)
    {
        // Has to follow DrawImage's arithmetic step for step, because CoveredCircle compares the
        // results for exact equality.
        var (min, size) = placed;
        if (size.X < 0) { min.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        return (CanvasToWindow(min + size * 0.5f), size.X * 0.5f * _s, size.Y * 0.5f * _s);
    }

    /// <summary>Notes an opaque, unturned, whole circle: what is drawn before it inside it does not show.</summary>
    private void NoteCover(UiImage image, (Vector2 min, Vector2 size) placed)
    {
        if (_coverCount == MaxCovers || image.shape != ImageShape.Circle || image.gameObject.angle != 0f) return;
        if (image.fillMethod != FillMethod.None && image.fillAmount < 1f) return;
        // Tests the final 8-bit alpha, so a colour that rounds to 255 counts as opaque.
        if (Geo.Pm(image.colour).A != 255) return;
        var (c, hw, hh) = Ellipse(placed);
        if (!(hw > 0f && hh > 0f)) return;
        _covers[_coverCount] = new Vector4(c.X, c.Y, hw, hh);
        _coverTurn[_coverCount++] = _turn;
    }

    /// <summary>Whether an opaque circle drawn later is this very circle, so covers every sample it would touch.</summary>
    private bool CoveredCircle(Vector2 c, float hw, float hh)
    {
        // The turn must be strictly later, or a cover would hide itself. Of three identical opaque
        // circles only the last is drawn. A circle that differs by any fraction is drawn as usual.
        for (int i = 0; i < _coverCount; i++)
            if (_coverTurn[i] > _turn && _covers[i] == new Vector4(c.X, c.Y, hw, hh)) return true;
        return false;
    }

    /// <summary>Whether a box of the window lies inside the fan of an opaque round circle drawn later, a pixel in.</summary>
    private bool CoveredBox(float x0, float y0, float x1, float y1)
    {
        for (int i = 0; i < _coverCount; i++)
        {
            if (_coverTurn[i] <= _turn) continue;
            var v = _covers[i];
            // The test below works with a single radius, so stretched circles are passed over.
            if (MathF.Abs(v.Z - v.W) > 0.01f) continue;
            // The circle is drawn as a fan of straight-sided segments, whose sides come as near
            // the centre as r times cos(pi / segments). With a radius of 50 and 32 segments that
            // is about 49.8, and the pixel of margin leaves 48.8.
            float r = MathF.Min(v.Z, v.W), reach = r * MathF.Cos(MathF.PI / Geo.Segments(MathF.Max(v.Z, v.W))) - 1f;
            // The larger distance on each axis gives the box's farthest corner; if that is within
            // reach, the whole box is.
            float dx = MathF.Max(MathF.Abs(x0 - v.X), MathF.Abs(x1 - v.X)), dy = MathF.Max(MathF.Abs(y0 - v.Y), MathF.Abs(y1 - v.Y));
            if (dx * dx + dy * dy < reach * reach) return true;
        }
        return false;
    }

    /// <summary>
    /// The sort is stable, so canvases of equal order keep the order they were gathered in.
    /// </summary>
    private void SortCanvases() => StableSort.ByOrder(_canvases, new CanvasOrder());

    private readonly struct CanvasOrder : IDrawOrder<Canvas>
    {
        public int Of(in Canvas c) => c.sortingOrder;
    }

    private void DrawCanvas(Canvas canvas, float canvasWidth)
    {
        // `top` is true only for the canvas's own object, which would otherwise be turned away as
        // a nested canvas.
        DrawUi(canvas.gameObject, UiFrame.Root(canvasWidth), canvasWidth, true);
    }

    /// <summary>
    /// Draws an element's image, then its label, then its children in list order, so later ones lie
    /// on top. The same walk serves both finding and drawing.
    /// </summary>
    private void DrawUi(SceneObject o, UiFrame frame, float canvasWidth, bool top)
    {
        // Leaves out the whole subtree, uncounted, in both walks alike.
        if (!o.activeSelf || o.destroyed) return;
        if (!top && o.GetComponent<Canvas>() != null) return; // a canvas of its own draws in its own turn
        var rect = o.GetComponent<UiRect>();
        (Vector2 min, Vector2 size) placed;
        UiFrame childFrame;
        if (rect != null)
        {
            placed = frame.Place(rect);
            childFrame = frame.Child(rect, placed);
        }
        else
        {
            placed = (frame.min, frame.size);
            // Without a layout rectangle the children start afresh from the whole canvas, and
            // scaling gathered from above is dropped.
            childFrame = UiFrame.Root(canvasWidth);
        }
        // Counted whether or not the element draws anything, so that both walks give it the same
        // number.
        _turn++;
        var image = o.GetComponent<UiImage>();
        if (image != null && image.enabled)
        {
            if (_finding)
            {
                NoteStrip(image, placed);
                NoteCover(image, placed);
            }
            else
            {
                // Must run before DrawImage, so that a strip lifts its own clip first.
                if (_nextStrip < _stripCount) PassStrip(image);
                DrawImage(image, placed, rect);
            }
        }
        var label = o.GetComponent<TextLabel>();
        if (label != null && label.enabled && !_finding) DrawText(label, placed, rect);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i], childFrame, canvasWidth, false);
    }

    /// <summary>
    /// Canvas y is measured up from the area's bottom. With the area at x 200, y 0, height 667 and
    /// a scale of 0.5, canvas (100, 100) lands at window (250, 617).
    /// </summary>
    private Vector2 CanvasToWindow(Vector2 c) => new(_a.x + c.X * _s, _a.y + _a.height - c.Y * _s);

    private void DrawImage(UiImage image, (Vector2 min, Vector2 size) placed, UiRect? rect)
    {
        var tint = image.shape == ImageShape.Sprite && image.sprite != null ? Pictures.Multiply(image.colour, image.sprite.tint) : image.colour;
        if (tint.a <= 0.002f) return;
        var (min, size) = placed;
        bool flip = false;
        // Only a negative width mirrors the picture; a negative height is just straightened out.
        if (size.X < 0) { min.X += size.X; size.X = -size.X; flip = true; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        if (size.X <= 0f || size.Y <= 0f) return;
        var pivotCanvas = rect != null ? min + size * rect.pivot : min + size * 0.5f;
        var pivot = CanvasToWindow(pivotCanvas);
        var centre = CanvasToWindow(min + size * 0.5f);
        float hw = size.X * 0.5f * _s, hh = size.Y * 0.5f * _s;
        float angle = image.gameObject.angle;
        float a = angle * Angles.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        if (angle != 0f)
        {
            // turn about the pivot: the centre moves round it
            var d = centre - pivot;
            // Counter-clockwise on a window whose y runs down: at 90 degrees an offset of (10, 0)
            // becomes (0, -10), which is straight up.
            centre = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        }
        float amount = image.fillMethod == FillMethod.None ? 1f : image.fillAmount;
        if (amount <= 0f) return;
        switch (image.shape)
        {
            case ImageShape.Sprite when image.sprite != null:
                _pictures.DrawPicture(image.sprite, centre, hw, hh, cos, sin, flip, tint, image.fillMethod, amount);
                break;
            case ImageShape.Sprite:
            case ImageShape.Rectangle:
            {
                // Offsets from the centre with y upwards. Filling keeps the left or the bottom
                // edge in place: a half-width of 50 filled to 0.25 runs from -50 to -25.
                float l = -hw, r = hw, b = -hh, t = hh;
                if (image.fillMethod == FillMethod.Horizontal) r = l + 2f * hw * amount;
                else if (image.fillMethod == FillMethod.Vertical) t = b + 2f * hh * amount;
                if (angle == 0f)
                {
                    _pictures.Fill(centre.X + l, centre.Y - t, r - l, t - b, tint);
                    break;
                }
                var col = Geo.Pm(tint);
                // Shapes drawn here without going through a Pictures drawing method call Touch
                // first; a new shape needs to do the same.
                _pictures.Touch();
                Pictures.UsePlain();
                Geo.Begin();
                Geo.Reserve(1);
                Geo.Quad(Pictures.Corner(centre, l, t, cos, sin), Pictures.Corner(centre, l, b, cos, sin), Pictures.Corner(centre, r, b, cos, sin), Pictures.Corner(centre, r, t, cos, sin), col);
                Geo.End();
                break;
            }
            case ImageShape.RoundedRectangle:
            {
                float w = 2f * hw, h = 2f * hh;
                float x = centre.X - hw, y = centre.Y - hh;
                // Shrinks the rectangle itself, so the filled part has rounded corners of its own.
                // A vertical fill also moves the top down to keep the bottom still: a height of
                // 100 at 0.3 starts 70 lower and is 30 tall.
                if (image.fillMethod == FillMethod.Horizontal) w *= amount;
                else if (image.fillMethod == FillMethod.Vertical) { y += h * (1f - amount); h *= amount; }
                if (w < 0.5f || h < 0.5f) return;
                _pictures.Touch();
                bool turned = angle != 0f;
                // The centre has already been moved round the pivot, so only the shape's own turn
                // about it is left.
                if (turned) Turn(centre, angle);
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), Math.Clamp(image.cornerRadius, 0f, 1f), RoundSegments(MathF.Min(w, h)), Geo.Pm(tint));
                if (turned) Rlgl.PopMatrix();
                break;
            }
            case ImageShape.RoundedOutline:
            {
                // The line never gets thinner than a pixel, and a partial fill is ignored: an
                // outline is drawn whole.
                float w = 2f * hw, h = 2f * hh, line = MathF.Max(1f, image.lineWidth * _s);
                if (w < 1f || h < 1f) return;
                _pictures.Touch();
                bool turned = angle != 0f;
                if (turned) Turn(centre, angle);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(centre.X - hw, centre.Y - hh, w, h), Math.Clamp(image.cornerRadius, 0f, 1f),
                    RoundSegments(MathF.Min(w, h)), line, Geo.Pm(tint));
                if (turned) Rlgl.PopMatrix();
                break;
            }
            case ImageShape.Circle:
            {
                if (angle == 0f && _coverCount > 0 && CoveredCircle(centre, hw, hh)) return;
                _pictures.Touch();
                // A partly filled circle keeps its full shape and is cut by a scissor box. Any
                // method other than horizontal fills from the bottom.
                bool clip = amount < 1f && image.fillMethod != FillMethod.None;
                if (clip)
                {
                    float x = centre.X - hw, y = centre.Y - hh, w = 2f * hw, h = 2f * hh;
                    if (image.fillMethod == FillMethod.Horizontal) w *= amount;
                    else { y += h * (1f - amount); h *= amount; }
                    Raylib.BeginScissorMode((int)x, (int)y, Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
                }
                var col = Geo.Pm(tint);
                Pictures.UsePlain();
                Geo.Begin();
                Geo.Ellipse(centre, hw, hh, col, col);
                Geo.End();
                if (clip) Raylib.EndScissorMode();
                break;
            }
        }
    }

    /// <summary>
    /// Twelve hundredths of the shorter side, held between 6 and 24: 110 pixels give 13, 40 give 6
    /// and 300 give 24.
    /// </summary>
    private static int RoundSegments(float sidePx) => Math.Clamp((int)(sidePx * 0.12f), 6, 24);

    /// <summary>Turns what follows counter-clockwise about a window point, until PopMatrix.</summary>
    private static void Turn(Vector2 about, float angleDeg)
    {
        // The calls apply to points in reverse: move the pivot to the origin, turn, move back. The
        // angle is negated because window y runs down. Each call needs one PopMatrix, or the turn
        // carries on into later drawing.
        Rlgl.PushMatrix();
        Rlgl.Translatef(about.X, about.Y, 0f);
        Rlgl.Rotatef(-angleDeg, 0f, 0f, 1f);
        Rlgl.Translatef(-about.X, -about.Y, 0f);
    }


    /// <summary>
    /// Scales the cached layout to the label's pixel size and centres the block of lines vertically
    /// in its rectangle. Text taller than the rectangle spills out equally above and below; nothing
    /// is wrapped or shrunk here.
    /// </summary>
    private void DrawText(TextLabel label, (Vector2 min, Vector2 size) placed, UiRect? rect)
    {
        _pictures.Touch();
        if (label.colour.a <= 0.002f) return;
        var run = _text.Run(label, _font);
        if (run.count == 0) return;
        var (min, size) = placed;
        if (size.X < 0) { min.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        float yScale = MathF.Abs(label.gameObject.lossyScale.Y);
        // A vertical scale of zero counts as one here. A font size of 40 at a canvas scale of 0.5
        // and an object scale of 2 comes to 40 pixels.
        float px = label.fontSize * _s * (yScale > 0f ? yScale : 1f);
        if (px < 1f) return;
        float glyphScale = px / GameFont.BaseSize;
        float lineHeight = px * 1.05f;
        var topLeft = CanvasToWindow(new Vector2(min.X, min.Y + size.Y));
        float w = size.X * _s, h = size.Y * _s;
        // Two lines at 40 pixels take 84, so in a height of 100 they start 8 down, plus a nudge of
        // 0.8.
        float top = topLeft.Y + (h - run.lines * lineHeight) * 0.5f + px * 0.02f;
        float angle = label.gameObject.angle;
        bool turned = angle != 0f;
        // The cover test uses an upright box, so turned text is always drawn.
        if (!turned && _coverCount > 0 && TextCovered(run, topLeft.X, w, top, px, glyphScale, lineHeight, label)) return;
        if (turned) Turn(CanvasToWindow(min + size * (rect?.pivot ?? new Vector2(0.5f, 0.5f))), angle);
        if (label.outline > 0f)
        {
            // The outline is one copy shifted down and drawn first, underneath. Its alpha is
            // multiplied by the label's, so the two fade together.
            var shadow = label.outlineColour;
            DrawLines(run, topLeft.X, w, top + label.outline * _s, px, glyphScale, lineHeight, label.align,
                Geo.Pm(shadow.WithAlpha(shadow.a * label.colour.a)));
        }
        DrawLines(run, topLeft.X, w, top, px, glyphScale, lineHeight, label.align, Geo.Pm(label.colour));
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>Whether every pixel the label's lines (and their outline copy) can colour lies under an opaque circle drawn later.</summary>
    private bool TextCovered(TextRun run, float left, float width, float top, float px, float glyphScale, float lineHeight, TextLabel label)
    {
        // Starts inside out so that the first line's ink sets every side. If no line adds any, x0
        // stays above x1 and the text counts as not covered.
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        fixed (int* cps = run.codepoints)
        {
            for (int l = 0; l < run.lines; l++)
            {
                int n = run.lineLength[l];
                if (n == 0) continue;
                float x = LineX(run, l, left, width, glyphScale, label.align);
                // Placed exactly as DrawLines places it; a change to one needs the other, or
                // visible text could be left out. When the font gives no bounds the label is
                // drawn.
                if (!_font.InkBounds(cps + run.lineStart[l], n, new Vector2(x, top + l * lineHeight), px, ref x0, ref y0, ref x1, ref y1)) return false;
            }
        }
        if (x0 > x1) return false;
        // The outline copy only moves down, so only the bottom edge grows.
        if (label.outline > 0f) y1 += label.outline * _s;
        return CoveredBox(x0, y0, x1, y1);
    }

    private static float LineX(TextRun run, int l, float left, float width, float glyphScale, TextAlign align)
    {
        float lw = run.lineWidth[l] * glyphScale;
        return align switch
        {
            TextAlign.Left => left,
            TextAlign.Right => left + width - lw,
            _ => left + (width - lw) * 0.5f,
        };
    }

    private void DrawLines(TextRun run, float left, float width, float top, float px, float glyphScale, float lineHeight,
        TextAlign align, Color colour)
    {
        // All lines share one codepoint array, pinned while the font reads from it; each line is a
        // start and a length within it.
        fixed (int* cps = run.codepoints)
        {
            for (int l = 0; l < run.lines; l++)
            {
                int n = run.lineLength[l];
                if (n == 0) continue;
                float x = LineX(run, l, left, width, glyphScale, align);
                _font.Draw(cps + run.lineStart[l], n, new Vector2(x, top + l * lineHeight), px, colour);
            }
        }
    }

    public void DrawBars()
    {
        if (!_a.hasBars) return;
        _pictures.Touch();
        // Taking the larger keeps the right bar's width from going negative when the window
        // reports less than the area's right edge.
        int windowWidth = Math.Max(Raylib.GetScreenWidth(), _a.x + _a.width);
        var bar = Geo.Pm(RaylibRenderer.BarColour);
        var edge = Geo.Pm(new Colour(0f, 0f, 0f, 0.35f));
        Pictures.UsePlain();
        Geo.Begin();
        Geo.Reserve(4);
        Geo.Rect(0, _a.y, _a.x, _a.height, bar);
        Geo.Rect(_a.x + _a.width, _a.y, windowWidth - _a.x - _a.width, _a.height, bar);
        // a soft edge where the game meets the bars
        var clear = Geo.Pm(new Colour(0f, 0f, 0f, 0f));
        // The shading lies six pixels inside the game area on each side, fading from 35% black to
        // nothing, so it has to be drawn after the canvases.
        const float e = 6f;
        Geo.Quad(new Vector2(_a.x, _a.y), new Vector2(_a.x, _a.y + _a.height), new Vector2(_a.x + e, _a.y + _a.height), new Vector2(_a.x + e, _a.y), edge, edge, clear, clear);
        float rx = _a.x + _a.width;
        Geo.Quad(new Vector2(rx - e, _a.y), new Vector2(rx - e, _a.y + _a.height), new Vector2(rx, _a.y + _a.height), new Vector2(rx, _a.y), clear, clear, edge, edge);
        Geo.End();
    }

}
