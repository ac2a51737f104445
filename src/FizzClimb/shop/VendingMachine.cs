using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.shop;

/// <summary>
/// The shop's controller: dresses the shelf buttons as owned or locked, previews a tapped can, selects the
/// previewed skin and sells a random locked one. The save file is written after every selection and buy.
/// </summary>
public sealed class VendingMachine : Component
{
    public const string BuySound = Sounds.Buy;
    public const string OpenSound = Sounds.Button;

    // scene data
    public SceneObject? popUp;
    public SceneObject? popUpCanContainer;
    public List<Sodabutton> sodas = new();
    public VMGuiManager? vMGuiManager;
    /// <summary>The drop into the tray before a purchase's preview opens; without it the preview opens at once.</summary>
    public VendingMoment? moment;

    public MeshRenderer? popUpCan;
    public MeshFilter? popUpCanModel;
    public List<Material> textures = new();
    public List<Mesh> models = new();
    public Material? disabledTexture;
    public int price;
    public int selectedSkinId;
    public List<int> lockedSkins = new();

    private readonly Action<int> _showPopUp, _openPreview;

    public VendingMachine()
    {
        _showPopUp = showPopUp;
        _openPreview = openPreview;
    }

    protected internal override void OnEnable() => Sodabutton.OnClicked += _showPopUp;

    protected internal override void OnDisable() => Sodabutton.OnClicked -= _showPopUp;

    protected internal override void OnStart()
    {
        popUpCan = popUpCanContainer?.GetComponentInChildren<MeshRenderer>();
        popUpCanModel = popUpCanContainer?.GetComponentInChildren<MeshFilter>();
        loadTexture();
        price = SkinManager.instance!.getSkinPrice();
    }

    private void loadTexture()
    {
        var skins = SkinManager.instance!;
        textures = skins.getTextures();
        models = skins.getModels();
        lockedSkins = new List<int>();
        disabledTexture = skins.getDisabledTexture();
        var flags = skins.getUnlockedSkins();
        for (int id = 0; id < sodas.Count; id++)
        {
            var button = sodas[id];
            button.setTextures(textures[id], disabledTexture, id);
            if (flags[id]) button.enableButton();
            else
            {
                lockedSkins.Add(id);
                button.disableButton();
            }
        }
    }

    /// <summary>Previews a skin; while the pop-up is open every other tap is ignored until it is closed.</summary>
    private void showPopUp(int skinId)
    {
        if ((popUp != null && popUp.activeSelf) || (moment != null && moment.holdsInput)) return;
        openPreview(skinId);
    }

    private void openPreview(int skinId)
    {
        popUp?.SetActive(true);
        popUpCanContainer?.SetActive(true);
        dressPreview(skinId);
        selectedSkinId = skinId;
        engine.audio.Play(OpenSound);
    }

    private void dressPreview(int skinId)
    {
        if (popUpCan != null) popUpCan.material = textures[skinId];
        if (popUpCanModel != null) popUpCanModel.mesh = models[skinId];
    }

    /// <summary>Wears the previewed skin from now on; the save carries it to the next race.</summary>
    public void updateSkinSelection()
    {
        SkinManager.instance!.setSkin(selectedSkinId);
        SaveManager.instance!.saveGame();
    }

    /// <summary>Sells a random locked skin for the price on the label (strictly more coins needed).</summary>
    public void buySkin()
    {
        if (moment != null && moment.holdsInput) return; // the last purchase is still dropping
        var wallet = CoinCountManager.instance!;
        if (wallet.checkIfHasEnoughCoins(price) && lockedSkins.Count > 0)
        {
            int k = engine.random.Range(0, lockedSkins.Count);
            int id = lockedSkins[k];
            sodas[id].enableButton();
            SkinManager.instance!.setUnlockedSkin(id, true);
            wallet.updateCoinCount(-price);
            vMGuiManager?.updateCoins();
            vMGuiManager?.updateSkinValue();
            lockedSkins.Remove(id);
            price = SkinManager.instance.getSkinPrice();
            engine.audio.Play(BuySound);
            if (moment != null && popUpCanContainer != null && (popUp == null || !popUp.activeSelf))
            {
                dressPreview(id);
                moment.play(id, sodas[id].gameObject.position, _openPreview);
            }
            else showPopUp(id);
        }
        else if (lockedSkins.Count > 0) vMGuiManager?.showNeedMore();
        SaveManager.instance!.saveGame();
    }
}
