using Fennel.Game.Run;

namespace Fennel.Game.Course;

/// <summary>
/// Steering a crowd along a level's bot path with one finger, the one way the autoplay bot, the
/// benches and the window's frame bench do it. The finger goes down at <c>pressX</c> while the lead
/// stands on the centre line; every screen width dragged moves the steering target by the runner's
/// sensitivity, and the finger aims ahead of the front runner by the distance the sideways smoothing lags.
/// </summary>
public static class BotSteering
{
    /// <summary>The screen x that puts the steering target at world <paramref name="x"/>.</summary>
    public static float FingerX(float x, HorizontalMovement lead, float pressX, float screenWidth)
        => pressX + x / MathF.Max(lead.PointerSensitivity, 1e-3f) * screenWidth;

    /// <summary>Where the bot path wants the crowd, just ahead of its front runner; 0 without runners.</summary>
    public static float GoalX(LevelFile path, PlayerManager crowd, HorizontalMovement lead)
    {
        if (crowd.character.Count == 0) return 0f;
        float front = crowd.character[0].Transform.Position.Z;
        float ahead = HorizontalMovement.SmoothingTime * lead.forwardMoveSpeed;
        return path.BotXAt(front + ahead);
    }

    /// <summary>
    /// How far across, in screen pixels, a held finger has to move from wherever it is to bring the
    /// crowd's steering target onto the bot path: for a finger that did not press where the bots press.
    /// </summary>
    public static float FingerShift(LevelFile path, PlayerManager crowd, HorizontalMovement lead, float screenWidth)
        => (GoalX(path, crowd, lead) - lead.Origin) / MathF.Max(lead.PointerSensitivity, 1e-3f) * screenWidth;

    /// <summary>The finger's screen x this frame, for a crowd following the bot path.</summary>
    public static float Finger(LevelFile path, PlayerManager crowd, HorizontalMovement lead, float pressX, float screenWidth)
        => FingerX(GoalX(path, crowd, lead), lead, pressX, screenWidth);
}
