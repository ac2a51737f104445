using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// Shows some objects while a source object is active and others while it is not: the lit tray behind an
/// open preview, the hint in an empty tray, the sold-out sign in place of the buy control.
/// Runs late in the frame, after every tap and tick that may have switched the source.
/// </summary>
public sealed class ActiveMirror : Component
{
    // scene data
    public SceneObject? source;
    public List<SceneObject> whileActive = new();
    public List<SceneObject> whileInactive = new();

    protected internal override void OnStart() => Sync();

    protected internal override void OnLateTick() => Sync();

    private void Sync()
    {
        bool on = source != null && source.activeSelf && !source.destroyed;
        for (int i = 0; i < whileActive.Count; i++) whileActive[i].SetActive(on);
        for (int i = 0; i < whileInactive.Count; i++) whileInactive[i].SetActive(!on);
    }
}
