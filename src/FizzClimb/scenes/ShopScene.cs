/*
 * Builds the shop in layers, from back to front: the cabinet canvas, the 3D cans, then the front
 * canvas with glass shine, preview and notes. Positions are written in canvas units around the
 * cabinet's centre and divided by canvasUnitsPerWorldUnit for objects in the world, so cans line
 * up with the shelves drawn behind them. Build makes the parts through the Build... helpers, wires
 * them into the shop components and ends with the keyboard set-up, which needs that wiring done.
 * Lists about the cans share one index, the skin id.
 */
using System.Numerics;
using FizzClimb.flow;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.shop;
using static FizzClimb.scenes.UiBlocks;
using D = FizzClimb.scenes.ShopSceneData;

namespace FizzClimb.scenes;

/// <summary>
/// The vending-machine shop. The cabinet is drawn on a canvas behind the world, the cans are 3D buttons in the
/// world on its shelves, and a second canvas in front carries the glass, the preview's controls and the way
/// back. Both canvases and the world hang from frames that <see cref="ShopLayout"/> scales together.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";
    /// <summary>
    /// Taken from OnTouchDown, so the cans built here carry the very tag that class defines.
    /// </summary>
    public const string ButtonTag = OnTouchDown.ButtonTag;

    public static void Build(SceneBuild scene)
    {
        LongLived.Build(scene, TestOverrides.Of(scene.engine));

        var cameraObject = scene.Add("MainCamera");
        cameraObject.localPosition = new Vector3(0, 0, D.View.cameraDepth);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = D.View.orthographicSize;
        camera.background = D.View.background;

        var shop = scene.Add("Shop");
        shop.AddComponent<ShopOpening>(); // first, so the save is read before the shop reads the wallet
        var gui = shop.AddComponent<VMGuiManager>();
        var machine = shop.AddComponent<VendingMachine>();
        shop.AddComponent<OnTouchDown>();
        var layout = shop.AddComponent<ShopLayout>();
        layout.cabinetSize = D.Fit.cabinetSize;
        layout.sideMargin = D.Fit.sideMargin;
        layout.topReserve = D.Fit.topReserve;
        layout.bottomMargin = D.Fit.bottomMargin;
        layout.maxScale = D.Fit.maxScale;
        // The same factor converts can and preview positions below. If the two differed, the cans
        // would drift off their shelves as the layout scales.
        layout.canvasUnitsPerWorldUnit = D.View.canvasUnitsPerWorldUnit;

        var changes = scene.Add("SceneChanges");
        var changer = changes.AddComponent<ChangeSceneManager>();
        changer.delay = D.SceneChange.delay;

        // ---- behind the world: the wall and the cabinet ----
        var backRoot = scene.Add("ShopBack");
        backRoot.AddComponent<Canvas>().behindWorld = true;
        foreach (var b in D.bubbles)
        {
            // X and Y of a bubble are its anchor, a share of the canvas, and Z is its width and
            // height. Bubbles hang from the canvas root, outside the frames given to the layout,
            // so they don't scale with the cabinet.
            var bubble = Element(backRoot, "Bubble", Vector2.Zero, new Vector2(b.Z, b.Z));
            bubble.GetComponent<UiRect>()!.anchor = new Vector2(b.X, b.Y);
            Shape(bubble, ImageShape.Circle, D.bubble);
        }
        var back = Element(backRoot, "Cabinet", Vector2.Zero, D.Fit.cabinetSize);
        layout.canvasFrames.Add(back);
        BuildCabinet(back);
        var controls = BuildControls(back, gui, machine);
        var tray = BuildTray(back);

        // ---- the world: the cans ----
        var world = scene.Add("Machine");
        layout.worldFrames.Add(world);
        var shelves = new SceneObject("Shelves", world);
        var skins = SkinCatalogue.Skins;
        // Keeps each id valid both in the catalogue and in a list of the skin manager's default
        // length: 12 skins with a length of 10 give 10 cans.
        int count = Math.Min(skins.Length, persistence.SkinManager.DefaultListLength);
        var tagPositions = new List<Vector3>(count);
        var notePositions = new List<Vector3>(count);
        var slotTags = new List<UiRect>(count);
        // Fills machine.sodas and the three lists in step, one entry per can, so entry i in each
        // belongs to skin i.
        BuildShelves(back, shelves, count, machine.sodas, tagPositions, notePositions, slotTags);

        var container = new SceneObject("PopUpCan", world);
        var canAt = D.Tray.centre + D.PopUp.can;
        // The preview can is a world object, so its place in the tray is converted from canvas
        // units. It shares its parent frame with the shelves and scales with them.
        container.localPosition = new Vector3(canAt / D.View.canvasUnitsPerWorldUnit, 0f);
        var previewCan = new SceneObject("PreviewCan", container);
        previewCan.localScale = new Vector3(D.PopUp.canScale);
        // Starts with the first skin so that the renderer and mesh filter are never empty; the
        // catalogue must hold at least one skin.
        previewCan.AddComponent<MeshRenderer>().material = skins[0].material;
        previewCan.AddComponent<MeshFilter>().mesh = skins[0].mesh;
        var drop = previewCan.AddComponent<PreviewDrop>();
        drop.dropHeight = D.PopUp.dropHeight / D.View.canvasUnitsPerWorldUnit;
        drop.seconds = D.PopUp.dropSeconds;
        container.SetActive(false);
        var moment = shop.AddComponent<VendingMoment>();
        moment.can = container;
        moment.dropSeconds = D.Vending.dropSeconds;
        moment.restSeconds = D.Vending.restSeconds;
        // The size of a shelf can as a share of the preview can's: shelf scale 0.6 against preview
        // scale 1.2 gives 0.5.
        moment.shelfScale = D.Shelves.canScale / D.PopUp.canScale;
        machine.moment = moment;

        // ---- in front of the world: glass, the preview's controls, the way back ----
        var frontRoot = scene.Add("ShopFront");
        frontRoot.AddComponent<Canvas>().sortingOrder = 1;
        // Same centre and size as the cabinet frame behind the world, and scaled by the same
        // layout, so one set of coordinates serves both canvases.
        var front = Element(frontRoot, "CabinetFront", Vector2.Zero, D.Fit.cabinetSize);
        layout.canvasFrames.Add(front);
        foreach (var s in D.Glass.shine)
            Shape(Element(front, "Shine", D.Glass.centre + new Vector2(s.X, s.Y), new Vector2(s.Z, s.W)), ImageShape.Rectangle, D.Glass.shineColour);

        var popUp = Element(front, "PopUp", Vector2.Zero, D.Fit.cabinetSize);
        Shape(Element(popUp, "ShelvesDim", D.Glass.centre, D.Glass.size), ImageShape.Rectangle, D.Glass.dimColour);
        var name = Label(popUp, "SkinName", D.Tray.centre + D.PopUp.name, new Vector2(D.PopUp.nameWidth, 56f), "", D.PopUp.nameSize, D.PopUp.nameColour);
        var select = Button(popUp, "Select", D.Tray.centre + D.PopUp.select, D.PopUp.selectSize, D.PopUp.selectColour,
            D.PopUp.selectText, D.PopUp.selectTextSize);
        select.onClick = machine.updateSkinSelection;
        var closeObject = Element(popUp, "Close", D.Tray.centre + D.PopUp.close, new Vector2(D.PopUp.closeSize));
        closeObject.AddComponent<UiImage>().sprite = Art.Close;
        var close = closeObject.AddComponent<UiButton>();
        // The preview is in two places, its controls on this canvas and its can in the world, so
        // closing must switch off both. Leaving out the second would keep the can hanging in the
        // tray.
        close.onClick = () =>
        {
            popUp.SetActive(false);
            container.SetActive(false);
        };
        popUp.SetActive(false);

        BuildNeedMoreNote(front, gui);
        var note = BuildLockedNote(front);
        var hint = shop.AddComponent<LockedHint>();
        hint.hint = note;
        hint.popUp = popUp;
        // These were worked out in cabinet coordinates. They fit the note because it hangs from
        // the front frame, which matches the cabinet's.
        hint.positions = notePositions;
        hint.seconds = D.LockedNote.seconds;
        hint.popFrom = D.LockedNote.popFrom;
        hint.popSeconds = D.LockedNote.popSeconds;

        var owned = shop.AddComponent<OwnedCount>();
        owned.vendingMachine = machine;
        // On the canvas root and not in the cabinet frame, so the badge stays in the screen's
        // corner whatever the cabinet's scale.
        owned.label = BuildOwnedBadge(frontRoot);

        var backButton = Button(frontRoot, "Back", Vector2.Zero, D.Back.size, D.Back.colour, D.Back.text, D.Back.textSize);
        var backRect = backButton.GetComponent<UiRect>()!;
        // Anchor and pivot are both the top left corner, so the offset below is the distance from
        // the screen's corner to the button's.
        backRect.anchor = new Vector2(0f, 1f);
        backRect.pivot = new Vector2(0f, 1f);
        backButton.gameObject.localPosition = new Vector3(D.Back.offset, 0f);
        var backLabel = backButton.gameObject.GetComponentInChildren<TextLabel>()!;
        backLabel.colour = D.Back.textColour;
        backLabel.outline = 0f;
        // Moves the text right by half an icon to make room. The icon's left edge is 14 in from
        // the button's: with a width of 200 and an icon of 40 its centre is at -100 + 20 + 14 =
        // -66.
        backLabel.gameObject.localPosition = new Vector3(D.Back.iconSize * 0.5f, 0f, 0f);
        var icon = Element(backButton.gameObject, "Icon", new Vector2(-D.Back.size.X * 0.5f + D.Back.iconSize * 0.5f + 14f, 0f), new Vector2(D.Back.iconSize));
        icon.AddComponent<UiImage>().sprite = Art.Back;
        // Goes through the changer, so leaving the shop uses the delay set on it above.
        backButton.onClick = () => changer.loadSceneDelayed(RaceScene.Name);

        // ---- wiring ----
        gui.coins = controls.coins;
        gui.skinValue = controls.price;
        gui.buyButton = controls.buy.gameObject;
        machine.popUp = popUp;
        machine.popUpCanContainer = container;
        machine.vMGuiManager = gui;

        // Ties the tray to the preview: the lit tray shows while the preview is open and the hint
        // while it is closed. Code that opens or closes the preview needs to touch only popUp for
        // this.
        var lights = shop.AddComponent<ActiveMirror>();
        lights.source = popUp;
        lights.whileActive.Add(tray.lit);
        lights.whileInactive.Add(tray.hint);
        var soldOut = shop.AddComponent<ActiveMirror>();
        // The sold-out sign stands in for the buy button whenever that object is inactive. Both
        // have the same place and size, so they swap without a gap.
        soldOut.source = controls.buy.gameObject;
        soldOut.whileInactive.Add(controls.soldOut);

        var display = shop.AddComponent<ShopDisplay>();
        display.vendingMachine = machine;
        display.skinName = name;
        // Uses the same count as the shelves, so each can has a name under its id.
        display.skinNames = SkinNames(count);
        display.selectLabel = select.gameObject.GetComponentInChildren<TextLabel>();
        display.selectImage = select.GetComponent<UiImage>();
        display.selectText = D.PopUp.selectText;
        display.selectedText = D.PopUp.selectedText;
        display.selectColour = D.PopUp.selectColour;
        display.selectedColour = D.PopUp.selectedColour;
        // Built after the shelves so that it lies over the slot tags. It shares their parent, so
        // an entry of tagPositions can be used as its position unchanged.
        display.inUseTag = BuildInUseTag(back);
        display.tagPositions = tagPositions;

        // Must stay last: it reads machine.popUp, machine.moment, machine.sodas and gui.buyButton
        // once while building. Set later, the pop-up, the moment or the buy button would be taken
        // as missing.
        ShopKeyboard.Build(scene, machine, gui, backButton, select, close, slotTags);
    }

    private static string[] SkinNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = SkinCatalogue.Skins[i].name;
        return names;
    }

    // ---- the cabinet ----

    private static void BuildCabinet(SceneObject cabinet)
    {
        var size = D.Cabinet.size;
        // The feet come first so the cabinet covers their tops. A foot 40 high has its centre 10
        // below the cabinet's bottom edge, so 10 are hidden behind it and 30 show.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Shape(Element(cabinet, "Foot", new Vector2(side * D.Cabinet.footX, -size.Y * 0.5f - D.Cabinet.footSize.Y * 0.25f), D.Cabinet.footSize),
                ImageShape.RoundedRectangle, D.Cabinet.foot);
        // Borders here are larger shapes drawn under smaller ones: twice the rim is added to the
        // size, which leaves one rim's width on each side of the body.
        Shape(Element(cabinet, "Rim", Vector2.Zero, size + new Vector2(2f * D.Cabinet.rim)), ImageShape.RoundedRectangle, D.Cabinet.rimColour, 0.06f);
        Shape(Element(cabinet, "Body", Vector2.Zero, size), ImageShape.RoundedRectangle, D.Cabinet.body, 0.05f);
        Shape(Element(cabinet, "Highlight", new Vector2(D.Cabinet.highlightX, 0f), D.Cabinet.highlightSize), ImageShape.RoundedRectangle, D.Cabinet.highlight, 0.5f);

        Shape(Element(cabinet, "MarqueeEdge", D.Marquee.centre, D.Marquee.size + new Vector2(12f)), ImageShape.RoundedRectangle, D.Marquee.edge, 0.3f);
        Shape(Element(cabinet, "Marquee", D.Marquee.centre, D.Marquee.size), ImageShape.RoundedRectangle, D.Marquee.panel, 0.3f);
        Label(cabinet, "Title", D.Marquee.centre + new Vector2(0f, 8f), D.Marquee.size, D.Marquee.title, D.Marquee.titleSize, D.Marquee.titleColour);
        for (int i = 0; i < D.Marquee.bulbs; i++)
        {
            // Spreads the bulbs evenly from one end of the span to the other: 5 bulbs over 400
            // stand at -200, -100, 0, 100 and 200. It needs two or more, since a single bulb would
            // divide zero by zero.
            float x = -D.Marquee.bulbSpan * 0.5f + D.Marquee.bulbSpan * i / (D.Marquee.bulbs - 1);
            var colour = i % 2 == 0 ? D.Marquee.bulbOn : D.Marquee.bulbWarm;
            Shape(Element(cabinet, "Bulb", new Vector2(x, D.Marquee.bulbY), new Vector2(D.Marquee.bulbSize)), ImageShape.Circle, colour);
        }

        Shape(Element(cabinet, "GlassFrame", D.Glass.centre, D.Glass.size + new Vector2(2f * D.Glass.frame)), ImageShape.RoundedRectangle, D.Glass.frameColour, 0.04f);
        Shape(Element(cabinet, "Glass", D.Glass.centre, D.Glass.size), ImageShape.Rectangle, D.Glass.inside);
    }

    /// <summary>
    /// Draws the shelves and tags on the cabinet canvas and puts the cans in the world, both from
    /// the same numbers. It works in canvas units and divides by units just when placing a can. The
    /// lists should come in empty, since entries are appended in id order and looked up by id.
    /// </summary>
    private static void BuildShelves(SceneObject cabinet, SceneObject shelves, int count, List<Sodabutton> sodas, List<Vector3> tagPositions,
        List<Vector3> notePositions, List<UiRect> slotTags)
    {
        int columns = D.Shelves.columns;
        // Rounds up, so a part-filled row still gets a shelf: 10 cans in 4 columns give 13 / 4 = 3
        // rows. The minimum of 1 keeps the divisions below valid when there are no cans.
        int rows = Math.Max(1, (count + columns - 1) / columns);
        var inner = D.Glass.size - new Vector2(2f * D.Glass.padding);
        var origin = D.Glass.centre - inner * 0.5f; // bottom left of the shelf area
        float slotWidth = inner.X / columns;
        float rowHeight = inner.Y / rows;
        // Up to three rows the cans keep their full size; 4 rows give 0.75 and 6 rows 0.5, in line
        // with the lower row height.
        float fit = MathF.Min(1f, rows <= 3 ? 1f : 3f / rows); // more rows than the machine was drawn for: smaller cans
        float canScale = D.Shelves.canScale * fit;
        float units = D.View.canvasUnitsPerWorldUnit;

        for (int row = 0; row < rows; row++)
        {
            // Rows are counted from the top while y grows upwards. With an inner height of 600 and
            // 3 rows, row 0 starts 400 above the origin and row 2 at the origin.
            float rowBottom = origin.Y + inner.Y - (row + 1) * rowHeight;
            // The surface the cans stand on. The lift, which leaves room for the tag below,
            // shrinks along with the cans.
            float shelfTop = rowBottom + D.Shelves.shelfLift * fit;
            float shelfY = shelfTop - D.Shelves.shelfThickness * 0.5f;
            // The same bar, 3 lower and drawn first, so just a thin strip of it shows under the
            // shelf as its front edge.
            Shape(Element(cabinet, "ShelfEdge", new Vector2(D.Glass.centre.X, shelfY - 3f), new Vector2(inner.X + 8f, D.Shelves.shelfThickness)), ImageShape.Rectangle, D.Shelves.shelfEdge);
            Shape(Element(cabinet, "Shelf", new Vector2(D.Glass.centre.X, shelfY), new Vector2(inner.X + 8f, D.Shelves.shelfThickness)), ImageShape.Rectangle, D.Shelves.shelf);
            for (int column = 0; column < columns; column++)
            {
                int id = row * columns + column;
                // Leaves the column loop only. That is enough, because ids run on from row to row
                // and just the last row can be short.
                if (id >= count) break;
                float x = origin.X + (column + 0.5f) * slotWidth;
                var tagAt = new Vector2(x, shelfY - D.Shelves.tagBelowShelf);
                var tag = Element(cabinet, "Tag", tagAt, D.Shelves.tagSize);
                Shape(tag, ImageShape.RoundedRectangle, D.Shelves.tag, 0.3f);
                Label(tag, "Code", Vector2.Zero, D.Shelves.tagSize, SlotCode(row, column), D.Shelves.tagTextSize, D.Shelves.tagText);
                tagPositions.Add(new Vector3(tagAt, 0f));
                slotTags.Add(tag.GetComponent<UiRect>()!);

                var skin = SkinCatalogue.Skins[id];
                // The can's height in canvas units: a mesh 2 high at scale 0.5 with 100 units per
                // world unit is 100.
                float canHeight = skin.mesh.height * canScale * units;
                var can = new SceneObject("Soda" + id, shelves) { tag = ButtonTag };
                // Half the height is added because the position is that of the can's middle; its
                // bottom then rests on the shelf.
                can.localPosition = new Vector3(x / units, (shelfTop + canHeight * 0.5f) / units, 0f);
                // Keeps the note from running past the cabinet's sides: with the glass centred on
                // 0 and maxX at 150, a can at 220 gets its note at 150. maxX must not be negative,
                // or Clamp throws.
                float noteX = Math.Clamp(x, D.Glass.centre.X - D.LockedNote.maxX, D.Glass.centre.X + D.LockedNote.maxX);
                notePositions.Add(new Vector3(noteX, shelfTop + canHeight * 0.5f, 0f));
                can.localScale = new Vector3(canScale);
                var renderer = can.AddComponent<MeshRenderer>();
                // Each can starts out looking locked. The skin's own material is not set here;
                // Sodabutton is given the renderer and the id to change the look.
                renderer.material = SkinCatalogue.Locked;
                can.AddComponent<MeshFilter>().mesh = skin.mesh;
                var box = can.AddComponent<BoxCollider3D>();
                float pad = D.Shelves.tapPadding;
                // Measured on the unscaled mesh, since the can's localScale applies to its box
                // too. The padding is a total, half of it on each side, and makes small cans
                // easier to hit.
                box.size = new Vector3(2f * skin.mesh.radius + pad, skin.mesh.height + pad, 2f * skin.mesh.radius + pad);
                var button = can.AddComponent<Sodabutton>();
                button.sodaModel = renderer;
                button.skinId = id;
                sodas.Add(button);
            }
        }
    }

    /// <summary>
    /// Row letter and column number from 1, so with letters A, B, C the third can of the second row
    /// is B3. The letters start again when they run out: row index 3 is A once more.
    /// </summary>
    private static string SlotCode(int row, int column) =>
        string.Concat(D.Shelves.rowLetters[row % D.Shelves.rowLetters.Length].ToString(), (column + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Made at the centre and hidden, because its place depends on the skin in use; ShopDisplay
    /// gets both the tag and the slot positions.
    /// </summary>
    private static SceneObject BuildInUseTag(SceneObject cabinet)
    {
        var tag = Element(cabinet, "InUse", Vector2.Zero, D.Shelves.inUseSize);
        Shape(tag, ImageShape.RoundedRectangle, D.Shelves.inUse, 0.4f);
        var label = Label(tag, "Text", Vector2.Zero, D.Shelves.inUseSize, D.Shelves.inUseText, D.Shelves.inUseTextSize, D.Shelves.inUseTextColour);
        label.outline = 0f;
        tag.SetActive(false);
        return tag;
    }

    /// <summary>"Need N more" over the buy control, in front of the glass; hidden until BUY is pressed short of coins.</summary>
    private static void BuildNeedMoreNote(SceneObject front, VMGuiManager gui)
    {
        // The outer element is the border and the smaller panel inside it the face, so hiding or
        // moving this one object takes the whole note along.
        var note = Element(front, "NeedMore", D.Controls.needMoreCentre, D.Controls.needMoreSize + new Vector2(2f * D.LockedNote.edgeWidth));
        Shape(note, ImageShape.RoundedRectangle, D.LockedNote.edge, 0.4f);
        Shape(Element(note, "Panel", Vector2.Zero, D.Controls.needMoreSize), ImageShape.RoundedRectangle, D.LockedNote.panel, 0.4f);
        // The label starts empty: the gui is given the format and the time to show along with it,
        // as the missing amount is known only at the press.
        gui.needMoreLabel = Label(note, "Text", Vector2.Zero, D.Controls.needMoreSize, "", D.Controls.needMoreTextSize, D.LockedNote.titleColour);
        gui.needMoreFormat = D.Controls.needMoreFormat;
        gui.needMoreSeconds = D.Controls.needMoreSeconds;
        note.SetActive(false);
        gui.needMore = note;
    }

    /// <summary>A dark note with a lock, hidden until a locked can is tapped.</summary>
    private static SceneObject BuildLockedNote(SceneObject cabinet)
    {
        // Built at the centre; LockedHint is given the note and the position for each can, and it
        // is the outer element, border included, that gets moved.
        var note = Element(cabinet, "LockedNote", Vector2.Zero, D.LockedNote.size + new Vector2(2f * D.LockedNote.edgeWidth));
        Shape(note, ImageShape.RoundedRectangle, D.LockedNote.edge, 0.3f);
        Shape(Element(note, "Panel", Vector2.Zero, D.LockedNote.size), ImageShape.RoundedRectangle, D.LockedNote.panel, 0.3f);
        Element(note, "Lock", D.LockedNote.icon, new Vector2(D.LockedNote.iconSize)).AddComponent<UiImage>().sprite = Art.Lock;
        Label(note, "Title", D.LockedNote.titleAt, new Vector2(D.LockedNote.textBox.X, 44f), D.LockedNote.title, D.LockedNote.titleSize, D.LockedNote.titleColour);
        Label(note, "Text", D.LockedNote.textAt, D.LockedNote.textBox, D.LockedNote.text, D.LockedNote.textSize, D.LockedNote.textColour).outline = 0f;
        note.SetActive(false);
        return note;
    }

    /// <summary>The owned count in the top corner opposite the way back; its value is set by <see cref="OwnedCount"/>.</summary>
    private static TextLabel BuildOwnedBadge(SceneObject canvas)
    {
        var badge = Element(canvas, "Owned", Vector2.Zero, D.Owned.size);
        var rect = badge.GetComponent<UiRect>()!;
        rect.anchor = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 1f);
        badge.localPosition = new Vector3(D.Owned.offset, 0f);
        Shape(badge, ImageShape.RoundedRectangle, D.Owned.colour, 0.3f);
        Label(badge, "Caption", new Vector2(0f, D.Owned.captionY), new Vector2(D.Owned.size.X, 28f), D.Owned.caption, D.Owned.captionSize, D.Owned.captionColour);
        return Label(badge, "OwnedValue", new Vector2(0f, D.Owned.valueY), new Vector2(D.Owned.size.X, 52f), "", D.Owned.valueSize, D.Owned.valueColour);
    }

    /// <summary>
    /// The parts that Build wires up later; the rest of the control strip needs no further
    /// handling.
    /// </summary>
    private sealed record ControlParts(TextLabel coins, TextLabel price, UiButton buy, SceneObject soldOut);

    private static ControlParts BuildControls(SceneObject cabinet, VMGuiManager gui, VendingMachine machine)
    {
        Shape(Element(cabinet, "ControlStrip", D.Controls.stripCentre, D.Controls.stripSize), ImageShape.RoundedRectangle, D.Controls.strip, 0.2f);

        var wallet = Element(cabinet, "CoinSlot", D.Controls.coinsCentre, D.Controls.coinsSize);
        Shape(wallet, ImageShape.RoundedRectangle, D.Controls.coinsPanel, 0.2f);
        Caption(wallet, D.Controls.coinsSize.X, D.Controls.coinsCaption);
        var coinIcon = Element(wallet, "CoinIcon", D.Controls.coinIcon, new Vector2(D.Controls.coinIconSize));
        coinIcon.AddComponent<UiImage>().sprite = Art.CoinIcon;
        var coins = Label(wallet, "Coins", D.Controls.coinsValue, new Vector2(D.Controls.coinsValueWidth, 60f), "0", D.Controls.valueSize, D.Controls.coinsText);

        var lcd = Element(cabinet, "PriceDisplay", D.Controls.priceCentre, D.Controls.priceSize);
        Shape(lcd, ImageShape.RoundedRectangle, D.Controls.lcd, 0.2f);
        Caption(lcd, D.Controls.priceSize.X, D.Controls.priceCaption);
        var price = Label(lcd, "SkinValue", new Vector2(0f, D.Controls.valueY), new Vector2(D.Controls.priceSize.X, 60f), "", D.Controls.valueSize, D.Controls.lcdText);

        // Lies in the same spot as the buy button and starts hidden, since the button is there at
        // first.
        var soldOut = Element(cabinet, "SoldOut", D.Controls.buyCentre, D.Controls.buySize);
        Shape(soldOut, ImageShape.RoundedRectangle, D.Controls.soldOut, 0.25f);
        Label(soldOut, "Text", Vector2.Zero, D.Controls.buySize, D.Controls.soldOutText, D.Controls.soldOutTextSize, D.textOnColour);
        soldOut.SetActive(false);

        var buy = Button(cabinet, "Buy", D.Controls.buyCentre, D.Controls.buySize, D.Controls.buy, D.Controls.buyText, D.Controls.buyTextSize);
        // The handler runs at a press, not now, so it doesn't matter that Build gives the machine
        // its pop-up and gui later.
        buy.onClick = machine.buySkin;
        // The gui gets the face, the label and both pairs of colours, so it can make the button
        // look disabled while the object stays active. Deactivating it would bring up the sold-out
        // sign.
        gui.buyFace = buy.GetComponent<UiImage>();
        gui.buyLabel = buy.gameObject.GetComponentInChildren<TextLabel>();
        gui.buyColour = D.Controls.buy;
        gui.buyDisabledColour = D.Controls.buyDisabled;
        gui.buyTextColour = D.textOnColour;
        gui.buyDisabledTextColour = D.Controls.buyDisabledText;
        return new ControlParts(coins, price, buy, soldOut);
    }

    private static void Caption(SceneObject panel, float width, string text)
    {
        var label = Label(panel, "Caption", new Vector2(0f, D.Controls.captionY), new Vector2(width, 30f), text, D.Controls.captionSize, D.Controls.captionColour);
        label.outline = 0f;
    }

    private sealed record TrayParts(SceneObject lit, SceneObject hint);

    /// <summary>
    /// Builds from back to front, with the lit layer last so that it lies over the opening, the
    /// flap and the hint. It starts off and the hint on, which matches a closed preview.
    /// </summary>
    private static TrayParts BuildTray(SceneObject cabinet)
    {
        Shape(Element(cabinet, "TrayFrame", D.Tray.centre, D.Tray.size + new Vector2(2f * D.Tray.frame)), ImageShape.RoundedRectangle, D.Tray.frameColour, 0.12f);
        Shape(Element(cabinet, "TrayOpening", D.Tray.centre, D.Tray.size), ImageShape.RoundedRectangle, D.Tray.opening, 0.1f);
        var flap = Element(cabinet, "Flap", D.Tray.centre + D.Tray.flapCentre, D.Tray.flapSize);
        Shape(flap, ImageShape.RoundedRectangle, D.Tray.flap, 0.4f);
        var flapLabel = Label(flap, "Push", Vector2.Zero, D.Tray.flapSize, D.Tray.flapText, D.Tray.flapTextSize, D.Tray.hintColour);
        flapLabel.outline = 0f;
        var hint = Label(cabinet, "Hint", D.Tray.centre - new Vector2(0f, 12f), new Vector2(D.Tray.size.X, 60f), D.Tray.hint, D.Tray.hintSize, D.Tray.hintColour);
        hint.outline = 0f;
        var lit = Element(cabinet, "TrayLit", D.Tray.centre, D.Tray.size);
        Shape(lit, ImageShape.RoundedRectangle, D.Tray.lit, 0.1f);
        lit.SetActive(false);
        return new TrayParts(lit, hint.gameObject);
    }

    // ---- small builders ----

    private static SceneObject Element(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.localPosition = new Vector3(at, 0f);
        var rect = o.AddComponent<UiRect>();
        rect.width = size.X;
        rect.height = size.Y;
        return o;
    }

    /// <summary>
    /// The outline follows from the colour: text in textOnColour gets one, other colours none. A
    /// caller that wants something else sets it on the returned label.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Colour colour)
    {
        var label = Element(parent, name, at, size).AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.colour = colour;
        label.outline = colour == D.textOnColour ? D.labelOutline : 0f;
        return label;
    }

    /// <summary>
    /// The text is a child of the button and isn't returned, so callers fetch it with
    /// GetComponentInChildren. A second label added to a button could make that lookup ambiguous.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Vector2 at, Vector2 size, Colour colour, string text, float fontSize)
    {
        var o = Element(parent, name, at, size);
        Shape(o, ImageShape.RoundedRectangle, colour, 0.3f);
        var button = o.AddComponent<UiButton>();
        var label = Label(o, "Text", Vector2.Zero, size, text, fontSize, D.textOnColour);
        label.outline = D.labelOutline;
        return button;
    }
}
