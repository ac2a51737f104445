using FizzClimb.platform;

namespace FizzClimb.flow;

/// <summary>Switches to another scene, replacing every open one (applied at the end of the frame).</summary>
public sealed class LoadSceneManager : Component
{
    public void loadScene(string scene) => engine.LoadScene(scene);
}
