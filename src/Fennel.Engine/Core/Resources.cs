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

/// <summary>A plain text asset (level data and similar).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
}

/// <summary>Templates and assets by resource path, filled by the game at start.</summary>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _lazy = new(StringComparer.Ordinal);

    public void Register(string path, object asset) { _items[Normalize(path)] = asset; _lazy.Remove(Normalize(path)); }

    /// <summary>Registers an asset made on its first load (for example one parsed from an embedded file).</summary>
    public void RegisterLazy(string path, Func<object?> factory) { _lazy[Normalize(path)] = factory; _items.Remove(Normalize(path)); }

    public void Unregister(string path) { _items.Remove(Normalize(path)); _lazy.Remove(Normalize(path)); }

    public bool Contains(string path) => _items.ContainsKey(Normalize(path)) || _lazy.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (_items.TryGetValue(key, out var v)) return v as T;
        if (_lazy.TryGetValue(key, out var f))
        {
            var made = f();
            if (made == null) return null;
            _items[key] = made;
            _lazy.Remove(key);
            return made as T;
        }
        return null;
    }

    public IEnumerable<string> Paths => _items.Keys.Concat(_lazy.Keys);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Static access to the current world's resource catalogue.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
    public static void Register(string path, object asset) => World.Current.Resources.Register(path, asset);
}
