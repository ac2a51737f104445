using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// Reads the save before the rest of the shop starts. A match start has normally read it already (then this
/// does nothing); when the shop is the first scene of a run it keeps the shop from showing an empty wallet
/// and then overwriting the player's file with it.
/// </summary>
public sealed class ShopOpening : Component
{
    protected internal override void OnStart()
    {
        var saves = SaveManager.instance;
        if (saves == null || saves.loaded) return;
        saves.getSave();
        // the worn skin comes from the record, as a match start takes it; otherwise the next save would reset it
        SkinManager.instance?.getSkin();
    }
}
