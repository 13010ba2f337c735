namespace Fennel.Game.Content;

/// <summary>
/// Builds a level's arena (player's board, enemy board, camera pose of the board phase, confetti).
/// The level builder places it past the finish line.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>Builds the arena as a child of the level root, centred at <paramref name="position"/>, and wires it to the level manager.</summary>
    public static FinishBoxing Build(SceneObject levelRoot, Vector3 position)
    {
        var arena = new SceneObject("FinishBoxing");
        arena.Transform.SetParent(levelRoot.Transform, false);
        arena.Transform.LocalPosition = position;
        var fb = arena.AddComponent<FinishBoxing>();
        var cam = new SceneObject("CamMovePos");
        cam.Transform.SetParent(arena.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 14, -12);
        cam.Transform.LocalRotation = Rotations.Euler(45, 0, 0);
        fb.camMovePos = cam.Transform;
        var lm = levelRoot.GetComponent<LevelManager>();
        if (lm != null) lm.finishBoxing = fb;
        return fb;
    }
}
