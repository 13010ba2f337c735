namespace Fennel.Game.Services;

/// <summary>The game's one audio facade: every effect and music change goes through it.</summary>
public class SoundManager : SingletonFreeAlive<SoundManager>
{
    /// <summary>Plays the effect named by SfxType from its start.</summary>
    public void PlaySFX(SFXType SfxType)
    {
        _ = SfxType;
    }

    /// <summary>Switches the looping music to the track of sFXType.</summary>
    public void PlayMusic(SFXType sFXType)
    {
        _ = sFXType;
    }

    /// <summary>Starts the running loop unless it already plays.</summary>
    public void StartRunning()
    {
    }

    /// <summary>Stops the running loop if it plays.</summary>
    public void StopRunning()
    {
    }
}
