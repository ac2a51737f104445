using FizzClimb.platform;

namespace FizzClimb.camera;

/// <summary>Marks the object a camera follows; it has no data or behaviour of its own.</summary>
public sealed class CameraFollow : Component
{
}
