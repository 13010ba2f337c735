using Fennel.Game.Fighters;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// Builds a fighter model's parts the first time the model is shown. Every fighter object carries
/// all twenty models, but only a few are ever shown in a level, so building them on demand keeps a
/// level of thirty fighters quick to spawn. Sits before the model's animator, which finds the parts
/// when it wakes.
/// </summary>
public sealed class ModelParts : Component
{
    public CharacterType type;
    public int level;
    /// <summary>Colour of the model's "Team" parts.</summary>
    public Color team = FighterLook.PlayerColor;

    /// <summary>True once the parts exist.</summary>
    public bool IsBuilt { get; private set; }

    protected override void Awake() => EnsureBuilt();

    /// <summary>Builds the parts now if they are not built yet.</summary>
    public void EnsureBuilt()
    {
        if (IsBuilt) return;
        IsBuilt = true;
        FighterModels.BuildParts(SceneObject, type, level, team);
    }
}
