using Qor;

namespace Fennel.Game.Services;

/// <summary>
/// The game's one audio facade: one source per effect, one music source whose clip is switched between
/// three tracks, and the running loop of the run. A source or clip that is not assigned stays silent.
/// </summary>
public class SoundManager : SingletonFreeAlive<SoundManager>
{
    /// <summary>The live instance of the current world, without making one.</summary>
    public static SoundManager? Live => LiveInstance;

    public AudioSource? Music;
    public AudioSource? ButtonClick;
    public AudioSource? CoinAdd;
    public AudioSource? CollectCoin;
    public AudioSource? CollectAlly;
    public AudioSource? DeathObstacle;
    public AudioSource? Fight;
    public AudioSource? Ready;
    public AudioSource? LoseBattle;
    public AudioSource? Jump;
    /// <summary>The running loop of the run (its looping is set where it is built).</summary>
    public AudioSource? Running;
    public AudioSource? WinBattle;
    public AudioSource? Merge;
    public AudioSource? Explosion;
    /// <summary>Plays a clip drawn from <see cref="AttackClips"/> each time.</summary>
    public AudioSource? Attack;
    public AudioClip[] AttackClips = Array.Empty<AudioClip>();
    public AudioClip? MusicMenu;
    public AudioClip? MusicBattle;
    public AudioClip? MusicGamePlay;

    // Each source's own loudness as built, so the player's volumes scale it rather than replace it.
    private readonly Dictionary<AudioSource, float> _baseVolumes = new();

    /// <summary>Scales the music source by music and every effect source (the running loop included) by effects, each 0 to 1.</summary>
    public void SetVolumes(float music, float effects)
    {
        ScaleVolume(Music, music);
        AudioSource?[] sounds = { ButtonClick, CoinAdd, CollectCoin, CollectAlly, DeathObstacle, Fight, Ready, LoseBattle, Jump, Running, WinBattle, Attack, Merge, Explosion };
        foreach (var source in sounds) ScaleVolume(source, effects);
    }

    private void ScaleVolume(AudioSource? source, float scale)
    {
        if (!source.IsAlive()) return;
        if (!_baseVolumes.TryGetValue(source!, out float baseVolume)) _baseVolumes[source!] = baseVolume = source!.Volume;
        source!.Volume = baseVolume * Math.Clamp(scale, 0f, 1f);
    }

    /// <summary>Plays the effect from its start (restarting it if it plays); music values and the running loop play nothing here.</summary>
    public void PlaySFX(SFXType SfxType)
    {
        switch (SfxType)
        {
            case SFXType.ButtonClick: Play(ButtonClick); break;
            case SFXType.CoinAdd: Play(CoinAdd); break;
            case SFXType.CollectCoin: Play(CollectCoin); break;
            case SFXType.CollectAlly: Play(CollectAlly); break;
            case SFXType.DeathObstacle: Play(DeathObstacle); break;
            case SFXType.Fight: Play(Fight); break;
            case SFXType.LoseBattle: Play(LoseBattle); break;
            case SFXType.Jump: Play(Jump); break;
            case SFXType.WinBattle: Play(WinBattle); break;
            case SFXType.Ready: Play(Ready); break;
            case SFXType.Merge: Play(Merge); break;
            case SFXType.Explosion: Play(Explosion); break;
            case SFXType.Attack: PlayAttack(); break;
        }
    }

    /// <summary>Loops the music source and restarts it on the track of sFXType; a non-music value only sets the looping.</summary>
    public void PlayMusic(SFXType sFXType)
    {
        var music = Music.IsAlive() ? Music : null;
        if (music != null) music.Loop = true;
        var clip = ClipOf(sFXType);
        if (music == null || clip == null) return;
        if (music.IsPlaying) music.Stop();
        music.Clip = clip;
        music.Play();
    }

    /// <summary>
    /// Plays a music track unless that track already plays (or stands paused), so a track that is on
    /// carries on from where it is instead of starting over; any other value is <see cref="PlayMusic"/>'s.
    /// </summary>
    public void EnsureMusic(SFXType sFXType)
    {
        var music = Music.IsAlive() ? Music : null;
        if (music != null && music.IsPlaying && music.Clip != null && music.Clip == ClipOf(sFXType))
        {
            music.Loop = true;
            return;
        }
        PlayMusic(sFXType);
    }

    private AudioClip? ClipOf(SFXType t) => t switch
    {
        SFXType.MusicBattle => MusicBattle,
        SFXType.MusicGamePlay => MusicGamePlay,
        SFXType.MusicMenu => MusicMenu,
        _ => null,
    };

    /// <summary>Plays the running loop unless it already plays.</summary>
    public void StartRunning()
    {
        if (Running.IsAlive() && !Running!.IsPlaying) Running.Play();
    }

    /// <summary>Stops the running loop if it plays.</summary>
    public void StopRunning()
    {
        if (Running.IsAlive() && Running!.IsPlaying) Running.Stop();
    }

    private void PlayAttack()
    {
        if (!Attack.IsAlive() || AttackClips.Length == 0) return;
        Attack!.Clip = AttackClips[Rng.Range(0, AttackClips.Length)];
        Attack.Play();
    }

    private static void Play(AudioSource? source)
    {
        if (source.IsAlive()) source!.Play();
    }
}
