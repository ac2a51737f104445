/*
 * Builds a small shop by hand, without the real scene's layout, and hands its parts to tests as
 * public fields. The constructor makes the materials and meshes, writes the save, then starts an
 * engine and loads a scene whose builder is Build; Build fills the remaining fields, so they are
 * set once the constructor returns. The balance, flags and write count are read through the
 * managers' static instances, so they reflect the rig whose managers are current.
 */
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.shop;

namespace FizzClimb.Tests.shop;

/// <summary>
/// A bare shop in a test engine: the three long-lived singletons with a small catalogue, the controller,
/// its labels, the buttons and the pop-up. The player's save is written to a temporary folder first, so the
/// shop opens on exactly that wallet and those flags.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    public readonly string dir;
    public readonly Engine engine;
    public readonly Material[] paints;
    public readonly Mesh[] shapes;
    public readonly Material locked = new() { name = "locked" };
    public VendingMachine vm = null!;
    public VMGuiManager gui = null!;
    public readonly List<Sodabutton> sodas = new();
    public SceneObject popUp = null!, container = null!, buyButton = null!;
    public TextLabel coins = null!, price = null!;
    public MeshRenderer preview = null!;
    public MeshFilter previewShape = null!;

    /// <summary>
    /// A negative buttons means one button per skin. Passing another number gives shelves that are
    /// longer or shorter than the catalogue.
    /// </summary>
    public ShopRig(int coins, int skins, int unlocked, int buttons = -1, int seed = 1, int wornSkin = 0)
    {
        if (buttons < 0) buttons = skins;
        // These have to exist before the scene loads, because Build copies them into the skin
        // manager's lists.
        paints = new Material[skins];
        shapes = new Mesh[skins];
        for (int i = 0; i < skins; i++)
        {
            paints[i] = new Material { name = "paint" + i };
            shapes[i] = new Mesh { name = "shape" + i };
        }
        dir = ShopTestKit.TempDir();
        ShopTestKit.WriteSave(dir, new Save
        {
            numberOfCoins = coins,
            unlockedSkins = ShopTestKit.Flags(unlocked),
            currentLevel = 3,
            currentSkinId = wornSkin,
            lastLoginDay = new DateTime(2025, 1, 2, 0, 0, 0, DateTimeKind.Local),
            currentLoginDay = 2,
        });
        engine = new Engine(new Storage(dir), seed);
        // Registering only stores the builder; Build runs when the scene is loaded on the next
        // line.
        engine.RegisterScene("Shop", scene => Build(scene, buttons));
        engine.LoadSceneNow("Shop");
    }

    public int writes => SaveManager.instance!.writeCount;
    public int balance => CoinCountManager.instance!.Coins;
    public List<bool> flags => SkinManager.instance!.getUnlockedSkins();

    private void Build(SceneBuild scene, int buttons)
    {
        // The three managers are added ahead of the shop's own components, so they are in the
        // scene before anything that trades with them.
        scene.Add("SaveManager").AddComponent<SaveManager>();
        scene.Add("CoinCountManager").AddComponent<CoinCountManager>();
        var skins = scene.Add("SkinManager").AddComponent<SkinManager>();
        foreach (var p in paints)
        {
            // Textures, particle colours and models are parallel lists indexed by skin number, so
            // each paint brings one colour and the shapes must match them in count.
            skins.textures.Add(p);
            skins.particleColors.Add(Colour.white);
        }
        skins.models.AddRange(shapes);
        skins.disabledTexture = locked;

        var shop = scene.Add("Shop");
        shop.AddComponent<ShopOpening>();
        gui = shop.AddComponent<VMGuiManager>();
        vm = shop.AddComponent<VendingMachine>();
        coins = new SceneObject("Coins", shop).AddComponent<TextLabel>();
        price = new SceneObject("Price", shop).AddComponent<TextLabel>();
        buyButton = new SceneObject("Buy", shop);
        gui.coins = coins;
        gui.skinValue = price;
        gui.buyButton = buyButton;

        for (int i = 0; i < buttons; i++)
        {
            var can = new SceneObject("Soda" + i, shop) { tag = "SodaButton" };
            var button = can.AddComponent<Sodabutton>();
            button.sodaModel = can.AddComponent<MeshRenderer>();
            sodas.Add(button);
        }
        vm.sodas = sodas;

        popUp = new SceneObject("PopUp", shop);
        popUp.SetActive(false);
        container = new SceneObject("PopUpCan", shop);
        // The preview can is a child of the container, so switching the container on or off shows
        // or hides it.
        var can3d = new SceneObject("PreviewCan", container);
        preview = can3d.AddComponent<MeshRenderer>();
        previewShape = can3d.AddComponent<MeshFilter>();
        container.SetActive(false);
        // The machine's references are set last, since the objects they point to are created after
        // the component itself.
        vm.popUp = popUp;
        vm.popUpCanContainer = container;
        vm.vMGuiManager = gui;
    }

    /// <summary>The pop-up's close control.</summary>
    public void Close()
    {
        popUp.SetActive(false);
        container.SetActive(false);
    }

    /// <summary>
    /// The engine goes first because its storage works in the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        ShopTestKit.DeleteDir(dir);
    }
}
