using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The root of a saw-group template: its blades, which are also the group's warning parts.</summary>
public sealed class Saw : Component
{
    public List<SceneObject> saws = new();

    public IReadOnlyList<SceneObject> Saws => saws;
}
