using Fennel.Game.Services;
using Fennel.Game.Services.Advertising;
using Qor;

namespace Fennel.Game.Flow;

/// <summary>
/// The one way the game stops under something shown over it (the pause menu, a full-screen ad): while
/// any hold is on, game time stands still (time scale 0), tweens and delayed calls wait, real-time ones
/// included, and every sound and the music are held where they are. When the last hold goes, the time
/// scale from before comes back and the held sounds go on from the same place. Holds are named by their
/// reason, so the menu and an ad can overlap and each lets go of its own.
/// </summary>
public sealed class GamePause : SingletonFree<GamePause>
{
    /// <summary>The hold of the pause menu and its settings page.</summary>
    public const string MenuReason = "menu";
    /// <summary>The hold of a full-screen ad page.</summary>
    public const string AdReason = "ad";

    private readonly List<string> _reasons = new();
    private readonly List<AudioSource> _heldSounds = new();
    private float _previousScale = 1f;
    private World? _world;

    /// <summary>True while any hold is on.</summary>
    public bool IsPaused => _reasons.Count > 0;

    /// <summary>The holds that are on, oldest first.</summary>
    public IReadOnlyList<string> Reasons => _reasons;

    /// <summary>The instance of the current world if there is one; unlike <c>Instance</c> it never makes one.</summary>
    public static GamePause? Live => LiveInstance;

    /// <summary>True when the pause menu or an ad holds the game in the current world.</summary>
    public static bool Active => LiveInstance is { IsPaused: true };

    /// <summary>True while the given hold is on.</summary>
    public bool IsHeld(string reason) => _reasons.Contains(reason);

    /// <summary>Puts a hold on; the first one stops the game. A reason already on is not counted twice.</summary>
    public void Hold(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (_reasons.Contains(reason)) return;
        _reasons.Add(reason);
        if (_reasons.Count == 1) Stop();
    }

    /// <summary>Takes a hold off; when none is left the game goes on. An unknown reason changes nothing.</summary>
    public void Release(string reason)
    {
        if (!_reasons.Remove(reason) || _reasons.Count > 0) return;
        Go();
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _world = SceneObject.World;
    }

    protected override void Update()
    {
        // A full-screen ad pauses the game under it, as a phone pauses an app the ad covers.
        bool adShowing = AdNetwork.Current.FullScreenShowing;
        if (adShowing != IsHeld(AdReason))
        {
            if (adShowing) Hold(AdReason);
            else Release(AdReason);
        }
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
        {
            _reasons.Clear();
            Go();
        }
        base.OnDestroy();
    }

    private void Stop()
    {
        var world = _world ?? World.Current;
        _previousScale = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
        world.Tweens.Frozen = true;
        _heldSounds.Clear();
        // The click of the button that paused is the interface answering, not the game: it plays out.
        var click = SoundManager.Instance.ButtonClick;
        foreach (var source in world.FindObjectsOfType<AudioSource>())
        {
            if (!source.IsPlaying || source.IsPaused || source == click) continue;
            source.Pause();
            _heldSounds.Add(source);
        }
    }

    private void Go()
    {
        var world = _world ?? World.Current;
        world.Clock.TimeScale = _previousScale;
        world.Tweens.Frozen = false;
        foreach (var source in _heldSounds)
            if (source.IsAlive()) source.UnPause();
        _heldSounds.Clear();
    }
}
