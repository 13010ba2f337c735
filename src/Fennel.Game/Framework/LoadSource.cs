namespace Qor;

/// <summary>Assets by resource path.</summary>
public static class LoadSource
{
    /// <summary>The asset of type T at path, or null when there is none.</summary>
    public static T? LoadObject<T>(string path) where T : class => Resources.Load<T>(path);
}
