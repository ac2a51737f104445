using FizzClimb.Desktop.rendering;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop.rendering;

public class WrapSlotsTests
{
    private static readonly Mesh Can = new() { radius = 0.4f, height = 1.2f };
    private static Material Paint(int n) => new() { name = $"m{n}", colour = new Colour(n / 10f, 0.5f, 0.5f) };

    private static int Take(WrapSlots slots, Material m, out bool paint) => slots.Slot(m, Can, out paint);

    [Fact]
    public void AWrapKeepsItsSlot_AndIsPaintedAgainOnlyWhenItsMaterialChanges()
    {
        var slots = new WrapSlots();
        var m = Paint(1);
        int first = Take(slots, m, out bool paint);
        Assert.True(paint);
        Assert.Equal(first, Take(slots, m, out paint));
        Assert.False(paint);

        m.colour = new Colour(0.9f, 0.1f, 0.1f);
        Assert.Equal(first, Take(slots, m, out paint));
        Assert.True(paint);
        Assert.Equal(first, Take(slots, m, out paint));
        Assert.False(paint);

        // another mesh is another wrap
        Assert.NotEqual(first, slots.Slot(m, new Mesh { radius = 0.3f, height = 1.4f }, out paint));
        Assert.True(paint);
    }

    [Fact]
    public void PagesAreAddedOnlyAsTheyFill()
    {
        var slots = new WrapSlots();
        for (int i = 0; i < WrapSlots.PerPage; i++) Take(slots, Paint(i), out _);
        Assert.Equal(1, slots.pageCount);
        int next = Take(slots, Paint(99), out _);
        Assert.Equal(2, slots.pageCount);
        Assert.Equal(1, next / WrapSlots.PerPage);
    }

    [Fact]
    public void ANewScene_GivesBackWrapsItDoesNotHold_AndPagesLeftEmpty_WhichAreTakenAgainBeforeANewOne()
    {
        var slots = new WrapSlots();
        var wraps = Enumerable.Range(0, 3 * WrapSlots.PerPage).Select(Paint).ToArray();
        var at = wraps.Select(m => Take(slots, m, out _)).ToArray();
        Assert.Equal(3, slots.pageCount);

        // the scene keeps one wrap of the first page and none of the others
        var freed = new List<int>();
        slots.KeepOnly([(wraps[0], Can)], freed);
        Assert.Equal([1, 2], freed);
        Assert.Equal(1, slots.taken);
        Assert.True(slots.IsLive(0));
        Assert.False(slots.IsLive(1) || slots.IsLive(2));
        Assert.Equal(at[0], Take(slots, wraps[0], out bool paint));
        Assert.False(paint);

        // a free slot on the live page first, then a given-back page, and no new page while one is free
        int a = Take(slots, Paint(50), out paint);
        Assert.True(paint);
        Assert.Equal(0, a / WrapSlots.PerPage);
        for (int i = 2; i < WrapSlots.PerPage; i++) Take(slots, Paint(50 + i), out _); // the rest of the first page
        int b = Take(slots, Paint(60), out _);
        Assert.Equal(1, b / WrapSlots.PerPage);
        Assert.True(slots.IsLive(1));
        Assert.Equal(3, slots.pageCount);

        // a wrap given back and asked for again is painted again
        Take(slots, wraps[^1], out paint);
        Assert.True(paint);
    }
}
