/*
 * Checks that a saw's plastics are its direct children holding a Plastic component, read from the
 * present state: children added, detached or destroyed later, and components added later, all
 * show.
 */
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.Tests.hazards;

public class SawTests
{
    [Fact]
    public void A_saws_plastic_pieces_are_its_children_holding_plastic_as_they_stand_now()
    {
        using var engine = new Engine();
        var root = new SceneObject("Saws");
        var saw = root.AddComponent<Saw>();
        new SceneObject("Blade", root);
        var first = new SceneObject("Plastic", root);
        first.AddComponent<Plastic>();
        new SceneObject("Deeper", new SceneObject("Holder", root)).AddComponent<Plastic>(); // not a child of the saw
        engine.Spawn(root);
        Assert.Equal([first], saw.plastics);

        var added = new SceneObject("Added");
        added.AddComponent<Plastic>();
        added.SetParent(root);
        Assert.Equal([first, added], saw.plastics);

        var blade = root.children[0];
        blade.AddComponent<Plastic>(); // a component given to a child already there
        // The blade comes first although it got its Plastic last: the list follows the order of
        // the children, not the order in which components were added.
        Assert.Equal([blade, first, added], saw.plastics);

        first.SetParent(null);
        engine.Destroy(added);
        Assert.Equal([blade], saw.plastics);
    }
}
