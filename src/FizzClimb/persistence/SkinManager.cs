using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>The skin catalogue: what a can can wear, what is unlocked, what is selected, and the next price.</summary>
public sealed class SkinManager : Component
{
    public const int DefaultListLength = 20;
    public const string SkinIdKey = "SkinId";

    private static readonly EngineLocal<SkinManager> Single = new();

    /// <summary>The engine's one SkinManager (the engine running on this thread).</summary>
    public static SkinManager? instance
    {
        get => Single.Value;
        set => Single.Value = value;
    }

    // scene data
    public List<Material> textures = new();
    public List<Mesh> models = new();
    public Material? disabledTexture;
    public List<Colour> particleColors = new();

    public Material? selectedSkin;
    public Mesh? selectedModel;
    public int selectedSkinId;
    public List<bool>? unlockedSkins;
    public int skinPrice;

    protected internal override void OnCreate()
    {
        if (Singleton.Claim(Single, this)) KeepAcrossScenes();
    }

    public int getSkinPrice()
    {
        setNewSkinPrice();
        return skinPrice;
    }

    public void setNewSkinPrice()
    {
        if (unlockedSkins == null) setUnlockedSkins(null);
        skinPrice = PriceFor(unlockedSkins!, textures.Count);
    }

    /// <summary>400 per owned skin plus 600 (at least one counted); -1 once everything is owned.</summary>
    public static int PriceFor(IReadOnlyList<bool> unlocked, int numberOfSkins)
    {
        int n = 0;
        for (int i = 0; i < unlocked.Count; i++)
            if (unlocked[i]) n++;
        int a = n > 1 ? n : 1;
        return a == numberOfSkins ? -1 : a * 400 + 600;
    }

    public void setSkin(int skinId)
    {
        selectedSkinId = skinId;
        selectedSkin = textures[skinId];
        engine.preferences.SetInt(SkinIdKey, skinId);
    }

    public int getSkinId() => selectedSkinId;

    public List<Material> getTextures() => textures;
    public List<Mesh> getModels() => models;
    public Material? getDisabledTexture() => disabledTexture;

    public List<bool> getUnlockedSkins()
    {
        if (unlockedSkins == null) setUnlockedSkins(null);
        return unlockedSkins!;
    }

    public void setUnlockedSkins(List<bool>? skins)
    {
        if (skins != null)
        {
            unlockedSkins = skins;
            return;
        }
        unlockedSkins = DefaultList();
        skinPrice = 1000;
    }

    public static List<bool> DefaultList()
    {
        var list = new List<bool>(DefaultListLength);
        for (int i = 0; i < DefaultListLength; i++) list.Add(i == 0);
        return list;
    }

    public void setUnlockedSkin(int index, bool state)
    {
        getUnlockedSkins()[index] = state;
        setNewSkinPrice();
    }

    private void loadSelectedSkin()
    {
        selectedSkinId = ValidSkin(SaveManager.instance?.getSkinId() ?? 0);
        selectedSkin = textures[selectedSkinId];
        selectedModel = models[selectedSkinId];
    }

    public Material getSkin()
    {
        loadSelectedSkin();
        return selectedSkin!;
    }

    public Mesh getModel()
    {
        loadSelectedSkin();
        return selectedModel!;
    }

    public Colour getParticleColor() => particleColors[ValidSkin(selectedSkinId)];

    // A save written by a build with more skins (or a damaged one) must not crash the dressing of the cans.
    private int ValidSkin(int id) => id >= 0 && id < textures.Count ? id : 0;
}
