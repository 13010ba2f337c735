/*
 * Judges the synthesised sound clips by measurement: length, peak, RMS loudness, faded edges, loop
 * seams and repeatability. The Effects and Music arrays feed most theories and double as the
 * expected content of SoundBank.Names, so a new clip has to be entered there too. Peak and Rms do
 * the measuring. The remaining tests cover lookup: names resolve to one cached clip, unknown names
 * are refused, and parallel callers get the same objects.
 */
namespace Fennel.Game.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// Bounds in seconds; a clip's loop flag decides which pair applies.
    /// </summary>
    private const float OneShotMin = 0.05f, OneShotMax = 2.5f, LoopMin = 0.5f, LoopMax = 20f;

    /// <summary>
    /// Running belongs here because it must be as loud as an effect, although it is a loop. Tests
    /// meant for one-shots have to skip it.
    /// </summary>
    private static readonly string[] Effects =
    [
        SoundNames.ButtonClick, SoundNames.CoinAdd, SoundNames.CollectCoin, SoundNames.CollectAlly,
        SoundNames.DeathObstacle, SoundNames.Fight, SoundNames.Ready, SoundNames.LoseBattle, SoundNames.Jump,
        SoundNames.Running, SoundNames.WinBattle, SoundNames.AttackWhoosh, SoundNames.AttackClang, SoundNames.AttackThwack,
        SoundNames.Merge, SoundNames.Explosion,
    ];

    private static readonly string[] Music = [SoundNames.MusicMenu, SoundNames.MusicGamePlay, SoundNames.MusicBattle];

    /// <summary>
    /// The flag is the expected Loop value: true for running and the three music tracks.
    /// </summary>
    public static TheoryData<string, bool> Clips => new()
    {
        { SoundNames.ButtonClick, false }, { SoundNames.CoinAdd, false }, { SoundNames.CollectCoin, false },
        { SoundNames.CollectAlly, false }, { SoundNames.DeathObstacle, false }, { SoundNames.Fight, false },
        { SoundNames.Ready, false }, { SoundNames.LoseBattle, false }, { SoundNames.Jump, false },
        { SoundNames.Running, true }, { SoundNames.WinBattle, false }, { SoundNames.AttackWhoosh, false },
        { SoundNames.AttackClang, false }, { SoundNames.AttackThwack, false },
        { SoundNames.Merge, false }, { SoundNames.Explosion, false },
        { SoundNames.MusicMenu, true }, { SoundNames.MusicGamePlay, true }, { SoundNames.MusicBattle, true },
    };

    public static TheoryData<string> EffectNames => new(Effects);

    public static TheoryData<string> MusicNames => new(Music);

    /// <summary>
    /// Taken from the bank itself, so the sample checks reach a new clip even before it is added to
    /// the arrays above.
    /// </summary>
    public static TheoryData<string> AllNames => new(SoundBank.Names);

    [Fact]
    public void Names_list_every_clip_once()
    {
        // 16 effects and 3 music tracks make 19. Both sides are sorted below, so the order of
        // Names is free.
        Assert.Equal(Effects.Length + Music.Length, SoundBank.Names.Count);
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct().Count());
        Assert.Equal(Effects.Concat(Music).Order(), SoundBank.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_has_its_name_loop_flag_rate_and_a_plausible_length(string name, bool loop)
    {
        SynthClip clip = SoundBank.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(loop, clip.Loop);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        if (loop) Assert.InRange(clip.Duration, LoopMin, LoopMax);
        else Assert.InRange(clip.Duration, OneShotMin, OneShotMax);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_never_clips_and_holds_no_invalid_samples(string name)
    {
        foreach (float s in SoundBank.Get(name).Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} holds a non-finite sample");
            Assert.InRange(MathF.Abs(s), 0f, 1f);
        }
    }

    /// <summary>
    /// A common peak range keeps effects about equally loud, and the music test relies on its lower
    /// end.
    /// </summary>
    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effect_peaks_in_the_effect_range(string name)
        => Assert.InRange(Peak(SoundBank.Get(name).Samples), 0.6f, 0.8f);

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_sits_below_every_effect(string name)
    {
        // RMS stands for the steady loudness of the track, which is held against half the peak of
        // each effect. An effect peak of at least 0.6 puts that limit at 0.3 or more, above the
        // 0.25 allowed here, so widening either range can break the rule.
        float rms = Rms(SoundBank.Get(name).Samples);

        Assert.InRange(rms, 0.15f, 0.25f);
        foreach (string effect in Effects)
            Assert.True(rms < Peak(SoundBank.Get(effect).Samples) * 0.5f, $"{name} would drown {effect}");
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        SynthClip clip = SoundBank.Get(name);
        // Running comes in through the effect names but need not fade, so it passes without being
        // measured.
        if (clip.Loop) return;
        float[] s = clip.Samples;
        float peak = Peak(s);
        // Half a millisecond in samples, rounded down: a rate of 44100 would give 22.
        int edge = clip.SampleRate / 2000;

        // The outermost samples have a fixed limit, as any offset there would be heard as a click.
        // The edges after them are limited relative to the peak: 0.2 for a peak of 0.8.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
        // Within the first and last half millisecond the sound is still (or already) faded well down.
        Assert.InRange(Peak(s.AsSpan(0, edge)), 0f, 0.25f * peak);
        Assert.InRange(Peak(s.AsSpan(s.Length - edge)), 0f, 0.25f * peak);
    }

    [Theory]
    [InlineData(SoundNames.Running)]
    [InlineData(SoundNames.MusicMenu)]
    [InlineData(SoundNames.MusicGamePlay)]
    [InlineData(SoundNames.MusicBattle)]
    public void Loop_joins_without_a_jump(string name)
    {
        float[] s = SoundBank.Get(name).Samples;
        // Sizes of the steps between neighbouring samples. The step from the last sample back to
        // the first is not among them, since that is the one under test.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The step that 99 in 100 do not exceed: index 990 of 1000. Using the largest step would
        // let one sharp attack excuse a bad seam.
        float usual = steps[(int)(steps.Length * 0.99)];

        // The seam must look like any other step of the clip, not like a cut.
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, MathF.Max(usual, 0.01f));
    }

    /// <summary>
    /// Compares the cached clip with a newly generated one sample by sample, so any noise in a
    /// recipe must come out the same on each run.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Generation_is_repeatable(string name)
        => Assert.Equal(SoundBank.Get(name).Samples, SoundBank.Generate(name).Samples);

    [Fact]
    public void Named_properties_return_the_cached_clips()
    {
        (SynthClip Clip, string Name)[] named =
        [
            (SoundBank.ButtonClick, SoundNames.ButtonClick), (SoundBank.CoinAdd, SoundNames.CoinAdd),
            (SoundBank.CollectCoin, SoundNames.CollectCoin), (SoundBank.CollectAlly, SoundNames.CollectAlly),
            (SoundBank.DeathObstacle, SoundNames.DeathObstacle), (SoundBank.Fight, SoundNames.Fight),
            (SoundBank.Ready, SoundNames.Ready), (SoundBank.LoseBattle, SoundNames.LoseBattle),
            (SoundBank.Jump, SoundNames.Jump), (SoundBank.Running, SoundNames.Running),
            (SoundBank.WinBattle, SoundNames.WinBattle), (SoundBank.MusicMenu, SoundNames.MusicMenu),
            (SoundBank.MusicGamePlay, SoundNames.MusicGamePlay), (SoundBank.MusicBattle, SoundNames.MusicBattle),
        ];
        // Compares references: a property that generated its own copy would fail even with
        // identical samples.
        foreach (var (clip, name) in named) Assert.Same(SoundBank.Get(name), clip);
    }

    [Fact]
    public void Attack_clips_are_the_three_distinct_variants()
    {
        IReadOnlyList<SynthClip> attacks = SoundBank.AttackClips;

        // The order counts here as well as the names.
        Assert.Equal([SoundNames.AttackWhoosh, SoundNames.AttackClang, SoundNames.AttackThwack], attacks.Select(c => c.Name));
        Assert.All(attacks, c => Assert.Same(SoundBank.Get(c.Name), c));
        // Two reads must give the same list, so it may not be rebuilt on each access.
        Assert.Same(attacks, SoundBank.AttackClips);
    }

    [Fact]
    public void Effects_differ_from_one_another()
    {
        // Same length and same loudness would mean two names share one recipe by mistake.
        for (int i = 0; i < Effects.Length; i++)
        for (int j = i + 1; j < Effects.Length; j++)
        {
            float[] a = SoundBank.Get(Effects[i]).Samples, b = SoundBank.Get(Effects[j]).Samples;
            // Only a pair that matches in both length and RMS, within 0.001, is refused; clips of
            // equal length may differ in loudness. The 16 effects make 120 pairs.
            Assert.False(a.Length == b.Length && MathF.Abs(Rms(a) - Rms(b)) < 1e-3f, $"{Effects[i]} sounds like {Effects[j]}");
        }
    }

    /// <summary>
    /// The lower-case entry shows that lookup is case-sensitive. Get throws for such names, while
    /// TryGet returns false and leaves the clip null.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("buttonclick")]
    [InlineData("")]
    public void Unknown_names_are_refused(string name)
    {
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get(name));
        Assert.False(SoundBank.TryGet(name, out SynthClip? clip));
        Assert.Null(clip);
    }

    /// <summary>
    /// Null counts as one more unknown name and must not throw.
    /// </summary>
    [Fact]
    public void TryGet_of_null_is_refused() => Assert.False(SoundBank.TryGet(null, out _));

    [Fact]
    public void Concurrent_requests_share_one_clip()
    {
        // One row per worker. A worker writes to its own row only, so the array needs no lock.
        var seen = new SynthClip[8][];
        Parallel.For(0, seen.Length, t =>
        {
            seen[t] = new SynthClip[SoundBank.Names.Count];
            // Worker t starts t names further on, so the workers ask for different clips at the
            // same moment and meet on shared ones later. With 19 names, slot 17 of worker 3 holds
            // name 20 % 19 = 1, and the check below repeats this sum.
            for (int i = 0; i < SoundBank.Names.Count; i++) seen[t][i] = SoundBank.Get(SoundBank.Names[(i + t) % SoundBank.Names.Count]);
        });
        for (int t = 0; t < seen.Length; t++)
        for (int i = 0; i < SoundBank.Names.Count; i++)
            Assert.Same(SoundBank.Get(SoundBank.Names[(i + t) % SoundBank.Names.Count]), seen[t][i]);
    }

    /// <summary>
    /// Largest absolute sample, or 0 for an empty span. Taking a span lets callers measure just an
    /// edge of a clip without copying it.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>
    /// Square root of the mean square: samples 0.3 and -0.4 give sqrt(0.25 / 2), about 0.354. The
    /// sum is a double so that small squares are not lost over a long clip. The array must not be
    /// empty, as 0 / 0 would give NaN.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
