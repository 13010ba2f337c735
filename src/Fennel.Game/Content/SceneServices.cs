using Fennel.Game.Services;
using Fennel.Game.Services.Sound;

namespace Fennel.Game.Content;

/// <summary>
/// The scene's service facades: the sound manager with one source per effect, the music source, the
/// running loop and every clip of the sound bank, and the analytics facade.
/// </summary>
public static class SceneServices
{
    public const float MusicVolume = 0.6f;
    public const float RunningVolume = 0.5f;
    public const float EffectVolume = 0.85f;
    public const float ClickVolume = 0.7f;
    public const float AttackVolume = 0.7f;

    // Engine clips over the bank's samples, made once per process like the samples themselves.
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static void Build()
    {
        BuildSound();
        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
    }

    private static void BuildSound()
    {
        // The sound manager of the first scene survives scene loads and is kept: a second one built
        // for a reload (a progress reset) would only be refused with a warning.
        if (SoundManager.Live != null) return;
        var root = new SceneObject("SoundManager");
        var sound = root.AddComponent<SoundManager>();
        sound.Music = Source(root, "Music", null, MusicVolume, loop: true);
        sound.ButtonClick = Source(root, SoundNames.ButtonClick, SoundNames.ButtonClick, ClickVolume);
        sound.CoinAdd = Source(root, SoundNames.CoinAdd, SoundNames.CoinAdd, EffectVolume);
        sound.CollectCoin = Source(root, SoundNames.CollectCoin, SoundNames.CollectCoin, EffectVolume);
        sound.CollectAlly = Source(root, SoundNames.CollectAlly, SoundNames.CollectAlly, EffectVolume);
        sound.DeathObstacle = Source(root, SoundNames.DeathObstacle, SoundNames.DeathObstacle, EffectVolume);
        sound.Fight = Source(root, SoundNames.Fight, SoundNames.Fight, EffectVolume);
        sound.Ready = Source(root, SoundNames.Ready, SoundNames.Ready, EffectVolume);
        sound.LoseBattle = Source(root, SoundNames.LoseBattle, SoundNames.LoseBattle, EffectVolume);
        sound.Jump = Source(root, SoundNames.Jump, SoundNames.Jump, EffectVolume);
        sound.Running = Source(root, SoundNames.Running, SoundNames.Running, RunningVolume, loop: true);
        sound.WinBattle = Source(root, SoundNames.WinBattle, SoundNames.WinBattle, EffectVolume);
        sound.Merge = Source(root, SoundNames.Merge, SoundNames.Merge, EffectVolume);
        sound.Explosion = Source(root, SoundNames.Explosion, SoundNames.Explosion, EffectVolume);
        sound.Attack = Source(root, "Attack", null, AttackVolume);
        var attacks = SoundBank.AttackClips;
        sound.AttackClips = new AudioClip[attacks.Count];
        for (int i = 0; i < attacks.Count; i++) sound.AttackClips[i] = Clip(attacks[i].Name);
        sound.MusicMenu = Clip(SoundNames.MusicMenu);
        sound.MusicBattle = Clip(SoundNames.MusicBattle);
        sound.MusicGamePlay = Clip(SoundNames.MusicGamePlay);
    }

    /// <summary>
    /// Makes a child object holding one source. The object name and the clip name are separate
    /// arguments, so a source may be named yet have a null clip, which leaves it empty.
    /// </summary>
    private static AudioSource Source(SceneObject root, string name, string? clip, float volume, bool loop = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip == null ? null : Clip(clip);
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>The engine clip of a bank clip; the samples are shared, not copied.</summary>
    private static AudioClip Clip(string name)
    {
        // The cache is static and Dictionary is not safe for concurrent writes. Holding the lock
        // from lookup to Add also ensures that two callers asking for the same name get one clip,
        // and that Add never meets a duplicate key.
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var clip)) return clip;
            // If the bank throws here, nothing has been cached yet, so a later call tries again.
            var synth = SoundBank.Get(name);
            clip = new AudioClip(synth.Name, synth.Samples, synth.SampleRate);
            Clips.Add(name, clip);
            return clip;
        }
    }
}
