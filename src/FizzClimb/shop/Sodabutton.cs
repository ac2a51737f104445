using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>One can on the vending machine's shelves; a tap on an unlocked one asks for its preview, a tap on a locked one for a hint.</summary>
public sealed class Sodabutton : Component
{
    /// <summary>Raised with the button's skin id when an interactable button is touched.</summary>
    public static event Action<int>? OnClicked
    {
        add => Clicked.Value += value;
        remove => Clicked.Value -= value;
    }
    /// <summary>Raised with the button's skin id when a locked button is touched, so the shop can say why.</summary>
    public static event Action<int>? OnLockedClicked
    {
        add => LockedClicked.Value += value;
        remove => LockedClicked.Value -= value;
    }

    // one list of handlers for each engine
    private static readonly EngineLocal<Action<int>> Clicked = new();
    private static readonly EngineLocal<Action<int>> LockedClicked = new();

    public Material? currentTexture;
    public Material? disabledTexture;
    /// <summary>The renderer of the button's can model (scene data).</summary>
    public MeshRenderer? sodaModel;
    public bool interactable;
    public int skinId;

    public void detectInput()
    {
        if (interactable) Clicked.Of(engine)?.Invoke(skinId);
        else LockedClicked.Of(engine)?.Invoke(skinId);
    }

    public void setTextures(Material? texture, Material? disabled, int id)
    {
        currentTexture = texture;
        disabledTexture = disabled;
        skinId = id;
    }

    public void enableButton()
    {
        interactable = true;
        if (sodaModel != null) sodaModel.material = currentTexture;
    }

    public void disableButton()
    {
        interactable = false;
        if (sodaModel != null) sodaModel.material = disabledTexture;
    }
}
