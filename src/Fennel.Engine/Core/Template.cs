namespace Fennel.Engine;

/// <summary>A recipe that builds a scene object tree (a prefab). The root is created by the engine and handed in.</summary>
public sealed class Template
{
    /// <summary>Makes a template from a name (the root's name) and a recipe.</summary>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>Name given to the root of every build.</summary>
    public string Name { get; }
    /// <summary>The recipe: fills in the root it is handed.</summary>
    public Action<SceneObject> Build { get; }
    public override string ToString() => $"Template {Name}";
}
