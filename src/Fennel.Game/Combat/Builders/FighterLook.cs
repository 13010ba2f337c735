using Fennel.Game.Merge;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// How a fighter shows its side. Both sides use the same models; the side's colour goes on every
/// part named "Team" and the fighter stands on a base whose shape also tells the sides apart (round
/// for the player, square with corner spikes for the enemy), so colour is never the only cue.
/// </summary>
public static class FighterLook
{
    /// <summary>The player's side colour.</summary>
    public static readonly Color PlayerColor = Color.FromHex("#2D7FF9");
    /// <summary>The enemy's side colour.</summary>
    public static readonly Color EnemyColor = Color.FromHex("#FF8A1F");

    /// <summary>Name of the player's round base.</summary>
    public const string PlayerBase = "BaseRound";
    /// <summary>Name of the enemy's square base.</summary>
    public const string EnemyBase = "BaseSquare";

    /// <summary>Tints the fighter's "Team" parts and shows the base of its side.</summary>
    public static void ApplySide(SceneObject fighter, bool enemy)
    {
        var color = enemy ? EnemyColor : PlayerColor;
        foreach (var parts in fighter.GetComponentsInChildren<ModelParts>(includeInactive: true)) parts.team = color;
        // Models and parts not made yet take the side when they are.
        var manager = fighter.GetComponent<CharacterManager>();
        if (manager != null)
        {
            manager.team = color;
            manager.enemySide = enemy;
        }
        ShowSide(fighter, enemy);
    }

    /// <summary>Tints the "Team" parts already made below the fighter and shows the base of its side.</summary>
    public static void ShowSide(SceneObject fighter, bool enemy)
    {
        Tint(fighter.Transform, enemy ? EnemyColor : PlayerColor);
        fighter.Transform.Find(PlayerBase)?.SceneObject.SetActive(!enemy);
        fighter.Transform.Find(EnemyBase)?.SceneObject.SetActive(enemy);
    }

    private static void Tint(Transform t, Color color)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Name == FighterModels.TeamPart)
            {
                var mesh = child.SceneObject.GetComponent<MeshRenderer>();
                if (mesh != null) mesh.Color = color;
            }
            Tint(child, color);
        }
    }
}
