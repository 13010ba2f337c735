namespace Fennel.Game.Save;

/// <summary>Where the player is told of trouble with the save file: the top bar registers itself when it is made.</summary>
public interface INoticeBoard
{
    /// <summary>Whether it can show a notice now (it is still in the scene).</summary>
    bool CanShow { get; }

    /// <summary>Shows a notice to the player.</summary>
    void ShowNotice(string message);
}
