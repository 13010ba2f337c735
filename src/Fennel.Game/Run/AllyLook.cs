using Fennel.Game.Run.Builders;

namespace Fennel.Game.Run;

/// <summary>
/// Shows whether an ally has joined: greyed while it waits on the track, team blue once it runs with
/// the crowd. Waiting allies also stand a little off their spot, so a crowd looks like a crowd.
/// </summary>
public class AllyLook : Component
{
    /// <summary>Most the model stands off its runner's centre, sideways and along the track.</summary>
    public const float MaxStandOff = 0.3f;

    public HorizontalMovement? movement;
    /// <summary>The shirt parts, tinted with the team colour on joining.</summary>
    public List<MeshRenderer> shirt = new();
    /// <summary>The trouser parts, tinted with the darker team colour on joining.</summary>
    public List<MeshRenderer> pants = new();
    /// <summary>The plain far figure, whose body is tinted with the shirt.</summary>
    public FigureRenderer? figure;
    /// <summary>The model that stands off-centre.</summary>
    public Transform? model;

    protected override void Awake()
    {
        Paint(RunPalette.AllyIdle, RunPalette.AllyIdleDark);
        if (model == null) return;
        // A stable scatter from the spot the ally was placed on, the same every time the level loads.
        var p = Transform.Position;
        uint h = unchecked((uint)(int)MathF.Round(p.X * 10f) * 73856093u ^ (uint)(int)MathF.Round(p.Z * 10f) * 19349663u);
        h ^= h >> 13;
        float dx = ((h & 0xFF) / 255f * 2f - 1f) * MaxStandOff;
        float dz = (((h >> 8) & 0xFF) / 255f * 2f - 1f) * MaxStandOff;
        model.LocalPosition += new Vector3(dx, 0f, dz);
    }

    protected override void Update()
    {
        if (movement == null || !movement.isHit) return;
        Paint(RunPalette.PlayerBlue, RunPalette.PlayerDark);
        Enabled = false;
    }

    private void Paint(Color top, Color bottom)
    {
        foreach (var m in shirt) m.Color = top;
        foreach (var m in pants) m.Color = bottom;
        if (figure != null) figure.BodyColor = top;
    }
}
