namespace Fennel.Engine;

/// <summary>Static access to the current world's resource catalogue.</summary>
public static class Resources
{
    /// <summary>The asset under the path in the current world's catalogue, or null.</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
    /// <summary>Registers an asset in the current world's catalogue.</summary>
    public static void Register(string path, object asset) => World.Current.Resources.Register(path, asset);
}
