namespace Fennel.Engine;

/// <summary>A recipe that builds a scene object tree (a prefab). The root is created by the engine and handed in.</summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<SceneObject> Build { get; }
    public override string ToString() => $"Template {Name}";
}
