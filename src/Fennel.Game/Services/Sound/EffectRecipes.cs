/*
 * Synthesizes the game's short sounds from numbers alone. A recipe opens a ClipBuilder of fixed
 * length, adds tones, drums and filtered noise at start times in seconds, then hands the samples
 * to Mastering, which rescales them in place and returns the same array. Because that last step
 * normalizes the peak, the levels inside a recipe only set the balance between its layers, while
 * the number passed to the finishing call sets how loud the clip ends up. Recipes touch one
 * another only through the shared voices, so they can run in any order.
 */
namespace Fennel.Game.Services.Sound;

/// <summary>The one-shot effects and the footstep loop, each built from a few voices and mastered to its level.</summary>
internal static class EffectRecipes
{
    /// <summary>
    /// The builder and the finishing step must agree on this rate, since FinishEffect turns its 3
    /// ms and 8 ms edge fades into sample counts with it.
    /// </summary>
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Relies wholly on the defaults of Voice, so changing those defaults changes the button tick
    /// too.
    /// </summary>
    private static readonly Voice Sine = new();

    /// <summary>
    /// Shared by ButtonClick and CoinAdd; retuning it for one alters the other.
    /// </summary>
    private static readonly Voice Warm = new() { Partials = [new(1f, 1f), new(2f, 0.25f), new(3f, 0.1f)] };

    /// <summary>
    /// Shared by CoinAdd and Merge, which keeps the two reward sounds in one family. Try a change
    /// against both.
    /// </summary>
    private static readonly Voice Bell = new()
    {
        Partials = [new(1f, 1f), new(2f, 0.3f, 8f), new(3f, 0.12f, 12f)],
        FmRatio = 3.5f, FmIndex = 1.1f, FmDecay = 9f,
    };

    /// <summary>
    /// Fight uses it as it stands; WinBattle plays its opening calls with it and borrows its
    /// partials for the held chord.
    /// </summary>
    private static readonly Voice Brass = new()
    {
        Partials = Voice.Harmonics(9),
        LowPass = 700f, LowPassEnv = 2.5f,
    };

    /// <summary>A soft, short tick for buttons.</summary>
    public static float[] ButtonClick()
    {
        // The layers sit an octave apart, 950 and 1900 Hz, so they fuse into one tick instead of
        // sounding like two notes.
        var c = new ClipBuilder(0.07f, Rate, loop: false);
        c.AddTone(0f, 1900f, 0.02f, Adsr.Pluck(0.02f, 0.001f), Sine, 0.5f);
        c.AddTone(0f, 950f, 0.035f, Adsr.Pluck(0.035f, 0.001f), Warm, 0.6f);
        // The 0.5 ms attack is shorter than the 3 ms fade-in that FinishEffect applies, so for a
        // layer starting at zero the fade decides how sharp the onset is.
        c.AddNoise(0f, 0.004f, Adsr.Pluck(0.006f, 0.0005f), NoiseFilter.BandPass, 3200f, 2000f, 1f, 0.6f, 11);
        return Mastering.FinishEffect(c.Samples, Rate, 0.62f);
    }

    /// <summary>A bright chime climbing a major arpeggio, for a bonus payout.</summary>
    public static float[] CoinAdd()
    {
        var c = new ClipBuilder(1.25f, Rate, loop: false);
        string[] notes = ["C6", "E6", "G6", "C7"];
        // Notes start at 0, 0.065, 0.13 and 0.195 s but are held for 0.35 s, so they ring over one
        // another as the arpeggio climbs.
        for (int i = 0; i < notes.Length; i++)
            c.AddTone(i * 0.065f, Score.Hz(notes[i]), 0.35f, Adsr.Pluck(0.35f), Bell, 0.5f);
        // 0.26 s is 4 * 0.065, the next step of the arpeggio: E7 on top and C6 underneath land in
        // rhythm as its goal. If the spacing or the number of notes changes, move both.
        c.AddTone(0.26f, Score.Hz("E7"), 0.8f, Adsr.Pluck(0.8f), Bell, 0.35f);
        c.AddTone(0.26f, Score.Hz("C6"), 0.8f, Adsr.Pluck(0.8f), Warm, 0.3f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.72f);
    }

    /// <summary>A single short, high ding for a picked-up coin.</summary>
    public static float[] CollectCoin()
    {
        var c = new ClipBuilder(0.36f, Rate, loop: false);
        var ding = new Voice
        {
            Partials = [new(1f, 1f), new(2f, 0.35f, 10f), new(3f, 0.15f, 16f)],
            FmRatio = 2f, FmIndex = 1.2f, FmDecay = 14f,
            GlideFrom = 0.94f, GlideTime = 0.012f,
        };
        // The glide lasts 12 ms of a 280 ms note, so it is heard as a bright edge on the attack
        // and not as a slide.
        c.AddTone(0f, 1760f, 0.28f, Adsr.Pluck(0.28f, 0.001f), ding, 1f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.7f);
    }

    /// <summary>Two round rising pops, a friendly welcome for a new ally.</summary>
    public static float[] CollectAlly()
    {
        var c = new ClipBuilder(0.4f, Rate, loop: false);
        var pop = new Voice
        {
            Partials = [new(1f, 1f), new(2f, 0.25f), new(3f, 0.08f)],
            GlideFrom = 0.55f, GlideTime = 0.05f,
        };
        c.AddTone(0f, Score.Hz("G5"), 0.1f, Adsr.Pluck(0.1f, 0.003f), pop, 1f);
        // Starts 10 ms before the first pop's 0.1 s gate ends, leaving no gap between them; D6
        // lies a fifth above G5, which gives the lift.
        c.AddTone(0.09f, Score.Hz("D6"), 0.2f, Adsr.Pluck(0.2f, 0.003f), pop, 0.9f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.7f);
    }

    /// <summary>A dull, low thud.</summary>
    public static float[] DeathObstacle()
    {
        var c = new ClipBuilder(0.45f, Rate, loop: false);
        c.AddDrum(0f, 140f, 45f, 0.04f, 0.3f, 1f);
        // A level above 1 is no problem here, because the finished mix is scaled down to a peak of
        // 0.78. What counts is its ratio to the drum's 1.
        c.AddNoise(0f, 0.08f, Adsr.Pluck(0.08f, 0.001f), NoiseFilter.LowPass, 700f, 200f, 0.7f, 1.2f, 21);
        return Mastering.FinishEffect(c.Samples, Rate, 0.78f);
    }

    /// <summary>A punchy gong struck together with a horn chord, to open a fight.</summary>
    public static float[] Fight()
    {
        var c = new ClipBuilder(1.6f, Rate, loop: false);
        // The partials are not whole multiples of the base pitch (1.47, 2.09, 2.56 and so on),
        // which makes the tone clang like metal instead of sounding like a sung or blown note.
        var gong = new Voice
        {
            Partials = [new(1f, 1f), new(1.47f, 0.6f, 1.5f), new(2.09f, 0.5f, 2.5f), new(2.56f, 0.35f, 3f),
                new(3.42f, 0.3f, 4f), new(4.23f, 0.2f, 5f)],
            VibratoRate = 5f, VibratoDepth = 0.003f,
        };
        // Zero sustain lets the gong die away through its whole gate. By Envelope.Length it lasts
        // 1.3 + 0.25 = 1.55 s, just inside the 1.6 s clip, so a longer ring needs a longer clip.
        c.AddTone(0f, 98f, 1.3f, new Adsr(0.004f, 1.3f, 0f, 0.25f), gong, 0.6f);
        foreach (float hz in Score.Chord("G3 D4 G4"))
            c.AddTone(0f, hz, 0.45f, new Adsr(0.012f, 0.4f, 0.35f, 0.25f), Brass, 0.22f);
        c.AddDrum(0f, 120f, 50f, 0.05f, 0.5f, 0.8f);
        c.AddNoise(0f, 0.05f, Adsr.Pluck(0.12f, 0.001f), NoiseFilter.BandPass, 2500f, 800f, 0.8f, 0.8f, 31);
        return Mastering.FinishEffect(c.Samples, Rate, 0.8f);
    }

    /// <summary>Two short beeps of the same pitch.</summary>
    public static float[] Ready()
    {
        // The second beep ends at 0.2 + 0.09 + 0.02 = 0.31 s. The 8 ms fade-out starts at about
        // 0.322 s, so it leaves the beep untouched and the two sound alike.
        var c = new ClipBuilder(0.33f, Rate, loop: false);
        var beep = new Voice { Partials = Voice.OddHarmonics(4), LowPass = 3000f };
        var env = new Adsr(0.004f, 0.05f, 0.8f, 0.02f);
        c.AddTone(0f, 880f, 0.09f, env, beep, 1f);
        c.AddTone(0.2f, 880f, 0.09f, env, beep, 1f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.68f);
    }

    /// <summary>Falling minor tones that sag at the end: the sound of a loss.</summary>
    public static float[] LoseBattle()
    {
        var c = new ClipBuilder(1.9f, Rate, loop: false);
        var horn = new Voice
        {
            Partials = Voice.Harmonics(6, 1.3f),
            LowPass = 900f, LowPassEnv = 0.8f,
            VibratoRate = 5.5f, VibratoDepth = 0.006f,
        };
        // Notes are 0.32 s apart but last 0.26 + 0.12 = 0.38 s, so each release runs 0.06 s under
        // the next note and the line stays joined.
        var env = new Adsr(0.03f, 0.2f, 0.7f, 0.12f);
        c.AddTone(0f, Score.Hz("E5"), 0.26f, env, horn, 0.8f);
        c.AddTone(0.32f, Score.Hz("C5"), 0.26f, env, horn, 0.8f);
        c.AddTone(0.64f, Score.Hz("A4"), 0.26f, env, horn, 0.8f);
        // Takes its tone from horn so that edits there carry over. The glide starts 1.06 times
        // above G#4, about a semitone, which is the A4 just played: the last note seems to slip
        // down from the one before.
        var sag = new Voice
        {
            Partials = horn.Partials, LowPass = horn.LowPass, LowPassEnv = horn.LowPassEnv,
            VibratoRate = 5f, VibratoDepth = 0.01f,
            GlideFrom = 1.06f, GlideTime = 0.5f,
        };
        c.AddTone(0.96f, Score.Hz("G#4"), 0.6f, new Adsr(0.03f, 0.4f, 0.6f, 0.3f), sag, 0.9f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.72f);
    }

    /// <summary>A quick upward whoop.</summary>
    public static float[] Jump()
    {
        var c = new ClipBuilder(0.3f, Rate, loop: false);
        // The glide takes 0.17 s of a 0.18 s gate, so the pitch is still rising almost until the
        // release begins. Shorten the gate and the whoop is let go before it reaches the top.
        var whoop = new Voice { Partials = [new(1f, 1f), new(2f, 0.2f)], GlideFrom = 0.3f, GlideTime = 0.17f };
        c.AddTone(0f, 800f, 0.18f, new Adsr(0.006f, 0.15f, 0.5f, 0.08f), whoop, 1f);
        c.AddNoise(0f, 0.15f, new Adsr(0.03f, 0.1f, 0.3f, 0.08f), NoiseFilter.BandPass, 800f, 3000f, 1.5f, 0.25f, 41);
        return Mastering.FinishEffect(c.Samples, Rate, 0.66f);
    }

    /// <summary>One second of light footsteps, four to the loop, alternating feet.</summary>
    public static float[] Running()
    {
        // Four steps of 0.25 s fill the second exactly. Keep the count even: the right foot at
        // 0.75 s must be followed by the left at 0 s when the loop repeats.
        var c = new ClipBuilder(1f, Rate, loop: true);
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.25f;
            bool left = i % 2 == 0;
            // The left foot is a little brighter and louder than the right (1400 against 1100 Hz,
            // 1 against 0.85), and the last argument differs from step to step, 51 to 54, so the
            // four are not copies.
            c.AddNoise(t, 0.02f, Adsr.Pluck(0.05f, 0.002f), NoiseFilter.LowPass, left ? 1400f : 1100f, 500f, 0.8f,
                left ? 1f : 0.85f, (uint)(51 + i));
            c.AddDrum(t, 160f, 80f, 0.015f, 0.05f, left ? 0.35f : 0.3f);
            c.AddNoise(t + 0.01f, 0.01f, Adsr.Pluck(0.03f), NoiseFilter.BandPass, 3500f, 2500f, 1f, 0.2f, (uint)(61 + i));
        }
        // A step begins at time zero, so the edge fades of FinishEffect would soften it on every
        // repeat; FinishLoop only scales.
        return Mastering.FinishLoop(c.Samples, 0.6f);
    }

    /// <summary>A short triumphant fanfare: a rising call onto a held major chord with a cymbal.</summary>
    public static float[] WinBattle()
    {
        var c = new ClipBuilder(2f, Rate, loop: false);
        var call = new Adsr(0.01f, 0.1f, 0.7f, 0.05f);
        c.AddTone(0f, Score.Hz("C5"), 0.1f, call, Brass, 0.5f);
        c.AddTone(0.14f, Score.Hz("E5"), 0.1f, call, Brass, 0.5f);
        c.AddTone(0.28f, Score.Hz("G5"), 0.12f, call, Brass, 0.5f);
        var held = new Voice { Partials = Brass.Partials, LowPass = 800f, LowPassEnv = 2f, VibratoRate = 5f, VibratoDepth = 0.004f };
        var hold = new Adsr(0.02f, 0.5f, 0.6f, 0.45f);
        // C6 sits at 0.45 over chord notes at 0.2 each, which keeps the goal of the rising call on
        // top. All end at 0.45 + 1 + 0.45 = 1.9 s, within the 2 s clip.
        c.AddTone(0.45f, Score.Hz("C6"), 1f, hold, held, 0.45f);
        foreach (float hz in Score.Chord("C4 E4 G4 C5"))
            c.AddTone(0.45f, hz, 1f, hold, held, 0.2f);
        c.AddDrum(0.45f, 130f, 55f, 0.05f, 0.4f, 0.6f);
        // The gate closes after 0.05 s, when a 1.2 s decay has barely begun (the level is still
        // near 0.89). The 0.3 s release therefore shapes the cymbal's tail; change that to make it
        // longer or shorter.
        c.AddNoise(0.45f, 0.05f, new Adsr(0.002f, 1.2f, 0f, 0.3f), NoiseFilter.HighPass, 5000f, 3000f, 0.7f, 0.3f, 71);
        return Mastering.FinishEffect(c.Samples, Rate, 0.78f);
    }

    /// <summary>A rising whoosh of air: a swung blow.</summary>
    public static float[] AttackWhoosh()
    {
        var c = new ClipBuilder(0.3f, Rate, loop: false);
        // The slow 0.08 s attack and the band moving up from 500 to 2200 Hz together give the
        // swing; a quick attack would turn it into a hit.
        c.AddNoise(0f, 0.2f, new Adsr(0.08f, 0.1f, 0.6f, 0.08f), NoiseFilter.BandPass, 500f, 2200f, 3.5f, 1f, 81);
        return Mastering.FinishEffect(c.Samples, Rate, 0.7f);
    }

    /// <summary>A metallic clang: blade on blade.</summary>
    public static float[] AttackClang()
    {
        var c = new ClipBuilder(0.45f, Rate, loop: false);
        var metal = new Voice
        {
            Partials = [new(1f, 1f, 4f), new(2.76f, 0.6f, 6f), new(5.4f, 0.4f, 9f), new(8.93f, 0.25f, 12f)],
        };
        c.AddTone(0f, 620f, 0.4f, Adsr.Pluck(0.4f, 0.001f), metal, 0.7f);
        // Detuned by 2.5 Hz, so the base tones drift through one beat in 0.4 s, and the higher
        // partials beat faster. The unequal levels, 0.7 and 0.4, keep them from cancelling out.
        c.AddTone(0f, 622.5f, 0.4f, Adsr.Pluck(0.4f, 0.001f), metal, 0.4f);
        c.AddNoise(0f, 0.01f, Adsr.Pluck(0.02f, 0.0005f), NoiseFilter.HighPass, 3000f, 3000f, 0.7f, 0.6f, 91);
        return Mastering.FinishEffect(c.Samples, Rate, 0.72f);
    }

    /// <summary>A short punchy thwack: a blunt hit.</summary>
    public static float[] AttackThwack()
    {
        var c = new ClipBuilder(0.22f, Rate, loop: false);
        c.AddDrum(0f, 220f, 70f, 0.02f, 0.12f, 1f);
        c.AddNoise(0f, 0.015f, Adsr.Pluck(0.05f, 0.0005f), NoiseFilter.BandPass, 1800f, 900f, 0.8f, 1.2f, 101);
        c.AddNoise(0f, 0.005f, Adsr.Pluck(0.015f, 0.0005f), NoiseFilter.HighPass, 4000f, 4000f, 0.7f, 0.5f, 103);
        return Mastering.FinishEffect(c.Samples, Rate, 0.75f);
    }

    /// <summary>A bright rising sparkle onto a ringing fifth: two fighters become one of the next level.</summary>
    public static float[] Merge()
    {
        var c = new ClipBuilder(0.9f, Rate, loop: false);
        var swell = new Voice { Partials = [new(1f, 1f), new(2f, 0.3f)], GlideFrom = 0.5f, GlideTime = 0.12f };
        c.AddTone(0f, Score.Hz("G5"), 0.12f, new Adsr(0.01f, 0.08f, 0.6f, 0.04f), swell, 0.6f);
        c.AddNoise(0f, 0.12f, new Adsr(0.06f, 0.05f, 0.4f, 0.05f), NoiseFilter.BandPass, 1500f, 6000f, 2f, 0.25f, 111);
        // The swell reaches G5 at 0.12 s and the bells strike at 0.13 s, inside its 0.04 s
        // release, so the rise runs straight into the fifth. The drum shares this start time; move
        // all three together.
        c.AddTone(0.13f, Score.Hz("C6"), 0.6f, Adsr.Pluck(0.6f), Bell, 0.55f);
        c.AddTone(0.13f, Score.Hz("G6"), 0.6f, Adsr.Pluck(0.6f), Bell, 0.35f);
        c.AddDrum(0.13f, 180f, 90f, 0.02f, 0.1f, 0.35f);
        return Mastering.FinishEffect(c.Samples, Rate, 0.72f);
    }

    /// <summary>A deep boom with a crackling tail: a mine going off.</summary>
    public static float[] Explosion()
    {
        var c = new ClipBuilder(0.9f, Rate, loop: false);
        c.AddDrum(0f, 120f, 30f, 0.08f, 0.5f, 1f);
        c.AddNoise(0f, 0.12f, new Adsr(0.002f, 0.45f, 0f, 0.2f), NoiseFilter.LowPass, 2500f, 200f, 0.7f, 1.1f, 121);
        // Starts 0.03 s after the blast and ends at 0.03 + 0.3 + 0.2 = 0.53 s, while the first
        // noise is over at 0.32 s. What remains is heard as the tail.
        c.AddNoise(0.03f, 0.3f, new Adsr(0.01f, 0.35f, 0.1f, 0.2f), NoiseFilter.BandPass, 900f, 300f, 1.2f, 0.4f, 123);
        return Mastering.FinishEffect(c.Samples, Rate, 0.8f);
    }
}
