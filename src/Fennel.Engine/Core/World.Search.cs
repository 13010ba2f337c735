using System.Numerics;

namespace Fennel.Engine;

// Finding objects by name, path and component type.
public sealed partial class World
{
    /// <summary>
    /// The first active object with this name, or, for a path such as "Canvas/Panel/Button" (a leading
    /// slash allowed), the active object at that path below a root of that name.
    /// </summary>
    public SceneObject? Find(string name)
    {
        bool rooted = name.StartsWith('/');
        var path = rooted ? name[1..] : name;
        int cut = path.IndexOf('/');
        if (cut >= 0 || rooted)
        {
            string rootName = cut >= 0 ? path[..cut] : path;
            foreach (var r in _roots)
            {
                if (!r.ActiveInHierarchy || r.Name != rootName) continue;
                if (cut < 0) return r;
                var t = r.Transform.Find(path[(cut + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var so = t.GetChild(i).SceneObject;
            if (!so.ActiveInHierarchy) continue;
            if (so.Name == name) return so;
            var f = FindActive(so, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first component of type T on an active object (or any live one).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // No hook runs while searching, so the root list can be walked as it is.
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects (or all live ones).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.IsDestroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every root that is not marked to survive scene loads, destroyed at once.</summary>
    internal void DestroySceneRoots()
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoad) DestroyNow(r);
    }

    /// <summary>Screen point of a world position through the main camera, or null without a camera.</summary>
    public Vector3? WorldToScreen(Vector3 p) => Camera.Main?.WorldToScreenPoint(p);
}
