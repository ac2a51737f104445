using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The root of a saw-group template: its blades, which are also the group's warning parts.</summary>
public sealed class Saw : Component
{
    public List<SceneObject> saws = new();

    public IReadOnlyList<SceneObject> Saws => saws;

    private readonly List<SceneObject> _plastics = new();
    private int _plasticsFound = -1;

    // found as the saw is made, so no list grows in the middle of a race
    protected internal override void OnCreate() => _ = plastics;

    /// <summary>The children holding a piece of plastic, in order; looked for again only when the children change.</summary>
    internal List<SceneObject> plastics
    {
        get
        {
            var o = gameObject;
            if (_plasticsFound != o.childrenVersion)
            {
                _plastics.Clear();
                var children = o.children;
                for (int i = 0; i < children.Count; i++)
                    if (children[i].GetComponent<Plastic>() != null) _plastics.Add(children[i]);
                _plasticsFound = o.childrenVersion;
            }
            return _plastics;
        }
    }
}
