namespace Qor;

/// <summary>Small helpers over sequences.</summary>
public static class Extensions
{
    /// <summary>Calls action for every element in order; the enumerator is disposed even when action throws.</summary>
    public static void ForEach<T>(this IEnumerable<T> ie, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(ie);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in ie) action(item);
    }
}
