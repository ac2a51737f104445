using FizzClimb.platform;
using FizzClimb.shop;

namespace FizzClimb.scenes;

/// <summary>
/// Play without a mouse in the shop: the shelf's owned cans, the buy control and the way back are one focus
/// group; the preview's controls take the focus while it is open.
/// </summary>
public static class ShopKeyboard
{
    public const int PreviewPriority = 1;

    /// <param name="slotTags">The tag under each shelf slot, in the cans' order.</param>
    public static void Build(SceneBuild scene, VendingMachine machine, VMGuiManager gui, UiButton back, UiButton select, UiButton close,
        IReadOnlyList<UiRect> slotTags)
    {
        var root = scene.Add("FocusMarker");
        root.AddComponent<Canvas>().sortingOrder = ShopSceneData.Focus.sortingOrder;
        var navigator = root.AddComponent<FocusNavigator>();
        navigator.markerMargin = ShopSceneData.Focus.margin;
        navigator.marker = UiBlocks.FocusOutline(root, ShopSceneData.Focus.colour, ShopSceneData.Focus.line, ShopSceneData.Focus.corner);

        var popUp = machine.popUp;
        var backKey = root.AddComponent<ShopBackKey>();
        backKey.popUp = popUp;
        backKey.close = close;
        backKey.back = back;
        backKey.moment = machine.moment;

        var shelf = root.AddComponent<FocusGroup>();
        var moment = machine.moment;
        // a purchase dropping into the tray holds the keys: the press that skips it does nothing else
        shelf.isOpen = () => (popUp == null || !popUp.activeSelf) && (moment == null || !moment.holdsInput);
        int columns = ShopSceneData.Shelves.columns;
        for (int i = 0; i < machine.sodas.Count; i++)
        {
            var soda = machine.sodas[i];
            var focus = soda.gameObject.AddComponent<Focusable>();
            focus.available = () => soda.interactable;
            focus.onSubmit = soda.detectInput;
            focus.outlineBottomInset = ShopSceneData.Focus.shelfCanBottomInset;
            // a tall can reaches up to the tag of the slot above (where "IN USE" may stand): the outline stays under it
            if (i >= columns && i - columns < slotTags.Count) focus.outlineCeiling = slotTags[i - columns];
            focus.outlineCeilingGap = ShopSceneData.Focus.tagGap;
            shelf.controls.Add(focus);
        }
        if (gui.buyButton != null) shelf.controls.Add(gui.buyButton.AddComponent<Focusable>());
        shelf.controls.Add(back.gameObject.AddComponent<Focusable>());
        navigator.groups.Add(shelf);

        if (popUp != null)
        {
            var preview = popUp.AddComponent<FocusGroup>();
            preview.priority = PreviewPriority;
            preview.isOpen = () => moment == null || !moment.holdsInput;
            preview.controls.Add(select.gameObject.AddComponent<Focusable>());
            preview.controls.Add(close.gameObject.AddComponent<Focusable>());
            navigator.groups.Add(preview);
        }
    }
}
