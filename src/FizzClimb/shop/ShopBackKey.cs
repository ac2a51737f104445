using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// Escape or a gamepad's B backs out of the shop one step at a time: an open preview closes first, then the
/// shop goes back to the race.
/// </summary>
public sealed class ShopBackKey : Component
{
    // scene data
    public SceneObject? popUp;
    public UiButton? close, back;
    /// <summary>A purchase dropping into the tray takes the key itself, to skip to its preview.</summary>
    public VendingMoment? moment;

    protected internal override void OnTick()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.Back)) return;
        if (moment != null && moment.holdsInput) return;
        if (popUp != null && popUp.activeSelf) close?.Click();
        else back?.Click();
    }
}
