namespace FizzClimb.platform;

/// <summary>Builds the objects of one scene; they come to life together once it returns.</summary>
public delegate void SceneBuilder(SceneBuild scene);

/// <summary>What a scene builder fills in.</summary>
public sealed class SceneBuild
{
    internal readonly List<SceneObject> roots = new();

    internal SceneBuild(Engine engine, string name)
    {
        this.engine = engine;
        this.name = name;
    }

    public Engine engine { get; }
    public string name { get; }

    public SceneObject Add(SceneObject root)
    {
        roots.Add(root);
        return root;
    }

    public SceneObject Add(string objectName) => Add(new SceneObject(objectName));
}

/// <summary>A template: builds a fresh subtree each time it is instantiated.</summary>
public delegate SceneObject Template();
