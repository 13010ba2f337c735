using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.Settings;

/// <summary>
/// Puts the player's settings into effect: mute and volumes on the sound, the frame limit and full
/// screen on what the game asks of the window. It applies them when the scene starts (after the game
/// manager has set the display's rate) and again after every change.
/// </summary>
public sealed class SettingsApplier : Component
{
    protected override void Start()
    {
        this.Listen(GameSettings.Changed, Apply);
        Apply();
    }

    /// <summary>Applies the current settings to this world.</summary>
    public void Apply()
    {
        var world = SceneObject?.World ?? World.Current;
        var settings = GameSettings.Current;
        world.Audio.Muted = settings.Muted;
        SoundManager.Instance.SetVolumes(settings.MusicVolume, settings.EffectsVolume);
        world.Application.FullScreen = settings.FullScreen;
        world.Application.FrameRateUnlimited = settings.FrameLimit == FrameLimit.None;
        world.Application.TargetFrameRate = settings.FrameLimit == FrameLimit.Sixty ? 60 : world.Device.RefreshRate;
    }
}
