namespace Fennel.Engine;

/// <summary>Templates and assets by resource path, filled by the game at start.</summary>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _lazy = new(StringComparer.Ordinal);

    /// <summary>Registers an asset under a path, replacing what was there.</summary>
    public void Register(string path, object asset) { _items[Normalize(path)] = asset; _lazy.Remove(Normalize(path)); }

    /// <summary>Registers an asset made on its first load (for example one parsed from an embedded file).</summary>
    public void RegisterLazy(string path, Func<object?> factory) { _lazy[Normalize(path)] = factory; _items.Remove(Normalize(path)); }

    /// <summary>Removes whatever is registered under a path.</summary>
    public void Unregister(string path) { _items.Remove(Normalize(path)); _lazy.Remove(Normalize(path)); }

    /// <summary>True if something is registered under the path.</summary>
    public bool Contains(string path) => _items.ContainsKey(Normalize(path)) || _lazy.ContainsKey(Normalize(path));

    /// <summary>The asset under the path if it is a T, else null; a lazy asset is made on its first load.</summary>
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

    /// <summary>Every registered path.</summary>
    public IEnumerable<string> Paths => _items.Keys.Concat(_lazy.Keys);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
