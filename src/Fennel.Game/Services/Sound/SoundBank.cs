using System.Collections.ObjectModel;

namespace Fennel.Game.Services.Sound;

/// <summary>
/// Every sound effect and music loop of the game, synthesised on first use and kept for the process.
/// Safe to use from any thread: each clip is built at most once.
/// </summary>
public static class SoundBank
{
    /// <summary>Sample rate of every clip.</summary>
    public const int SampleRate = 22050;

    private static readonly (string Name, bool Loop, Func<float[]> Build)[] Recipes =
    [
        (SoundNames.ButtonClick, false, EffectRecipes.ButtonClick),
        (SoundNames.CoinAdd, false, EffectRecipes.CoinAdd),
        (SoundNames.CollectCoin, false, EffectRecipes.CollectCoin),
        (SoundNames.CollectAlly, false, EffectRecipes.CollectAlly),
        (SoundNames.DeathObstacle, false, EffectRecipes.DeathObstacle),
        (SoundNames.Fight, false, EffectRecipes.Fight),
        (SoundNames.Ready, false, EffectRecipes.Ready),
        (SoundNames.LoseBattle, false, EffectRecipes.LoseBattle),
        (SoundNames.Jump, false, EffectRecipes.Jump),
        (SoundNames.Running, true, EffectRecipes.Running),
        (SoundNames.WinBattle, false, EffectRecipes.WinBattle),
        (SoundNames.AttackWhoosh, false, EffectRecipes.AttackWhoosh),
        (SoundNames.AttackClang, false, EffectRecipes.AttackClang),
        (SoundNames.AttackThwack, false, EffectRecipes.AttackThwack),
        (SoundNames.Merge, false, EffectRecipes.Merge),
        (SoundNames.Explosion, false, EffectRecipes.Explosion),
        (SoundNames.MusicMenu, true, MusicRecipes.Menu),
        (SoundNames.MusicGamePlay, true, MusicRecipes.GamePlay),
        (SoundNames.MusicBattle, true, MusicRecipes.Battle),
    ];

    private static readonly Dictionary<string, Lazy<SynthClip>> Cache = BuildCache();

    private static readonly Lazy<ReadOnlyCollection<SynthClip>> Attacks = new(
        () => Array.AsReadOnly([Get(SoundNames.AttackWhoosh), Get(SoundNames.AttackClang), Get(SoundNames.AttackThwack)]));

    /// <summary>The name of every clip in the bank.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    /// <summary>The attack variants, one of which is picked for each landed blow.</summary>
    public static IReadOnlyList<SynthClip> AttackClips => Attacks.Value;

    /// <summary>Soft tick of a pressed button.</summary>
    public static SynthClip ButtonClick => Get(SoundNames.ButtonClick);
    /// <summary>Rising chime of a bonus payout.</summary>
    public static SynthClip CoinAdd => Get(SoundNames.CoinAdd);
    /// <summary>High ding of a collected coin.</summary>
    public static SynthClip CollectCoin => Get(SoundNames.CollectCoin);
    /// <summary>Friendly pop of an ally joining.</summary>
    public static SynthClip CollectAlly => Get(SoundNames.CollectAlly);
    /// <summary>Dull thud of a runner hitting an obstacle.</summary>
    public static SynthClip DeathObstacle => Get(SoundNames.DeathObstacle);
    /// <summary>Gong and horn that open a fight.</summary>
    public static SynthClip Fight => Get(SoundNames.Fight);
    /// <summary>Two beeps before a fight.</summary>
    public static SynthClip Ready => Get(SoundNames.Ready);
    /// <summary>Falling tones of a loss.</summary>
    public static SynthClip LoseBattle => Get(SoundNames.LoseBattle);
    /// <summary>Upward whoop of a jump.</summary>
    public static SynthClip Jump => Get(SoundNames.Jump);
    /// <summary>Footstep loop of the run.</summary>
    public static SynthClip Running => Get(SoundNames.Running);
    /// <summary>Fanfare of a won fight.</summary>
    public static SynthClip WinBattle => Get(SoundNames.WinBattle);
    /// <summary>Rising sparkle of a merge.</summary>
    public static SynthClip Merge => Get(SoundNames.Merge);
    /// <summary>Deep boom of a mine.</summary>
    public static SynthClip Explosion => Get(SoundNames.Explosion);
    /// <summary>Music loop of the menu and result screens.</summary>
    public static SynthClip MusicMenu => Get(SoundNames.MusicMenu);
    /// <summary>Music loop of the run.</summary>
    public static SynthClip MusicGamePlay => Get(SoundNames.MusicGamePlay);
    /// <summary>Music loop of the fight.</summary>
    public static SynthClip MusicBattle => Get(SoundNames.MusicBattle);

    /// <summary>The clip of the given name; throws <see cref="KeyNotFoundException"/> for a name the bank does not have.</summary>
    public static SynthClip Get(string name)
    {
        if (TryGet(name, out SynthClip? clip)) return clip;
        throw new KeyNotFoundException($"The sound bank has no clip named '{name}'.");
    }

    /// <summary>The clip of the given name, or false when the bank does not have it.</summary>
    public static bool TryGet(string? name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SynthClip? clip)
    {
        if (name is not null && Cache.TryGetValue(name, out Lazy<SynthClip>? lazy))
        {
            clip = lazy.Value;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>Builds a fresh copy of a clip, bypassing the cache (for checking that generation is repeatable).</summary>
    internal static SynthClip Generate(string name)
    {
        foreach (var recipe in Recipes)
            if (recipe.Name == name) return new SynthClip(recipe.Name, recipe.Build(), SampleRate, recipe.Loop);
        throw new KeyNotFoundException($"The sound bank has no clip named '{name}'.");
    }

    private static Dictionary<string, Lazy<SynthClip>> BuildCache()
    {
        var cache = new Dictionary<string, Lazy<SynthClip>>(StringComparer.Ordinal);
        foreach (var recipe in Recipes)
        {
            var r = recipe;
            cache.Add(r.Name, new Lazy<SynthClip>(() => new SynthClip(r.Name, r.Build(), SampleRate, r.Loop),
                LazyThreadSafetyMode.ExecutionAndPublication));
        }
        return cache;
    }

    private static ReadOnlyCollection<string> BuildNames()
    {
        var names = new string[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++) names[i] = Recipes[i].Name;
        return Array.AsReadOnly(names);
    }
}
