using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Marks a panel in the scene data; it does nothing itself.</summary>
public sealed class PanelHide : Component
{
}
