using FizzClimb.platform;

namespace FizzClimb.flow;

/// <summary>Switches scenes at once, or after <see cref="delay"/> seconds so a button's sound can play out.</summary>
public sealed class ChangeSceneManager : Component
{
    static ChangeSceneManager() => NamedCalls.Add<ChangeSceneManager>(nameof(loadScene), static m => m.loadScene());

    public string sceneToLoad = "";
    /// <summary>Seconds between <see cref="loadSceneDelayed"/> and the change (scene data).</summary>
    public float delay;

    /// <summary>A second call before the change replaces the scene, so the latest name wins.</summary>
    public void loadSceneDelayed(string scene)
    {
        sceneToLoad = scene;
        Invoke(nameof(loadScene), delay);
    }

    public void loadScene(string scene) => engine.LoadScene(scene);

    public void loadScene() => engine.LoadScene(sceneToLoad);
}
