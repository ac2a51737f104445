using System.Globalization;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>Shows how many of the shop's cans the player owns, as "3/10". The text changes only when the count does.</summary>
public sealed class OwnedCount : Component
{
    // scene data
    public VendingMachine? vendingMachine;
    public TextLabel? label;

    private int _owned = -1, _total = -1;

    protected internal override void OnStart() => Refresh();

    protected internal override void OnLateTick() => Refresh();

    /// <summary>Owned skins among the first <paramref name="total"/> flags.</summary>
    public static int Count(List<bool> flags, int total)
    {
        int owned = 0;
        int n = Math.Min(total, flags.Count);
        for (int i = 0; i < n; i++)
            if (flags[i]) owned++;
        return owned;
    }

    private void Refresh()
    {
        var skins = SkinManager.instance;
        if (vendingMachine == null || label == null || skins == null) return;
        int total = vendingMachine.sodas.Count;
        int owned = Count(skins.getUnlockedSkins(), total);
        if (owned == _owned && total == _total) return;
        _owned = owned;
        _total = total;
        label.text = string.Concat(owned.ToString(CultureInfo.InvariantCulture), "/", total.ToString(CultureInfo.InvariantCulture));
    }
}
