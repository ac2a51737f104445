using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// The shop's small read-outs: the previewed skin's name, whether the pop-up's select control would change
/// anything, and the "in use" tag under the worn can. Texts change only when what they show changes.
/// </summary>
public sealed class ShopDisplay : Component
{
    // scene data
    public VendingMachine? vendingMachine;
    public TextLabel? skinName;
    public IReadOnlyList<string> skinNames = [];
    public TextLabel? selectLabel;
    public UiImage? selectImage;
    public string selectText = "";
    public string selectedText = "";
    public Colour selectColour, selectedColour;
    public SceneObject? inUseTag;
    /// <summary>Where the tag sits for each skin id, in its parent's frame.</summary>
    public List<System.Numerics.Vector3> tagPositions = new();

    private int _named = -1;
    private int _tagged = -1;

    protected internal override void OnStart() => Refresh();

    protected internal override void OnLateTick() => Refresh();

    private void Refresh()
    {
        var skins = SkinManager.instance;
        if (vendingMachine == null || skins == null) return;
        int previewed = vendingMachine.selectedSkinId;
        int worn = skins.getSkinId();
        if (previewed != _named && skinName != null && previewed >= 0 && previewed < skinNames.Count)
        {
            _named = previewed;
            skinName.text = skinNames[previewed];
        }
        bool wearing = previewed == worn;
        if (selectLabel != null) selectLabel.text = wearing ? selectedText : selectText;
        if (selectImage != null) selectImage.colour = wearing ? selectedColour : selectColour;
        if (worn != _tagged && inUseTag != null)
        {
            _tagged = worn;
            bool shown = worn >= 0 && worn < tagPositions.Count;
            inUseTag.SetActive(shown);
            if (shown) inUseTag.localPosition = tagPositions[worn];
        }
    }
}
