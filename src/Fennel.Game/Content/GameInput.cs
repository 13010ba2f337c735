namespace Fennel.Game.Content;

/// <summary>What the host's keys ask of the game, so the window layer needs no knowledge of panels.</summary>
public static class GameInput
{
    /// <summary>The back key: closes the top panel when it allows it.</summary>
    public static void Back() => HUDSystem.Instance.Back();
}
