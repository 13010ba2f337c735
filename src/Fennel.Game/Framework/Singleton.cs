namespace Qor;

/// <summary>A plain object that exists once per world, created on the first access to <see cref="Instance"/>.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly WorldLocal<T?> instance = new();

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    protected bool initialized;

    /// <summary>The one instance; the first access creates it and runs <see cref="Initialize"/>.</summary>
    public static T Instance
    {
        get
        {
            if (instance.Value is { } live) return live;
            var created = new T();
            instance.Value = created;
            created.Initialize();
            return created;
        }
    }

    /// <summary>Runs once, right after the instance is created.</summary>
    protected virtual void Initialize()
    {
        initialized = true;
    }

    /// <summary>Does nothing; <c>Instance.Preload()</c> forces the instance into being early.</summary>
    public virtual void Preload()
    {
    }
}
