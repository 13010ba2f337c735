namespace Qor;

/// <summary>The one rule for what an <see cref="IPressableControls"/> list holds.</summary>
public static class PressableControls
{
    /// <summary>
    /// The named elements that are showing, in the order given: an element counts when it is set, its
    /// object is active in the hierarchy and it has a box (its own or its object's <see cref="UIRect"/>).
    /// </summary>
    public static IEnumerable<(string Name, UIRect Box)> Showing(params (string Name, Component? Element)[] elements)
    {
        foreach (var (name, element) in elements)
            if (BoxOf(element) is { } box) yield return (name, box);
    }

    /// <summary>The box of a showing element, or null when it is unset, hidden or has no box.</summary>
    public static UIRect? BoxOf(Component? element)
    {
        if (element == null || !element.SceneObject.ActiveInHierarchy) return null;
        return element as UIRect ?? element.GetComponent<UIRect>();
    }
}
