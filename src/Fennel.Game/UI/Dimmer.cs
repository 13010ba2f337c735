namespace Fennel.Game.UI;

/// <summary>
/// Marks the dimmed layer under a card. The layer itself stops at the top bar, so the bar's labels
/// stay readable over it; the HUD dims the strip behind those labels to match (<see cref="Strongest"/>),
/// so the whole window is dimmed and no bright band of the scene is left at the top.
/// </summary>
public sealed class Dimmer : Component
{
    private static readonly WorldLocal<List<Dimmer>?> live = new();

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable() => (live.Value ??= new()).Add(this);

    protected override void OnDisable() => live.Value?.Remove(this);

    /// <summary>The colour of the most opaque dimmer showing in the current world, or null when none shows.</summary>
    public static Color? Strongest()
    {
        var list = live.Value;
        if (list == null) return null;
        Color? best = null;
        foreach (var d in list)
        {
            if (d._image == null || !d.SceneObject.ActiveInHierarchy) continue;
            var c = d._image.Color;
            if (best is not { } b || c.A > b.A) best = c;
        }
        return best;
    }
}
