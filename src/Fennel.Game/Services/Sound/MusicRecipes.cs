/*
 * Composes the background music in code and renders it to sample arrays. Each track asks Loop for
 * a buffer of eight bars, then layers harmony bar by bar, a tune through Score.Melody and drums
 * through Score.Steps, whose callbacks receive a time and a strength and pass them to the drum
 * helpers. FinishMusic has to come last, because it measures the loudness of the whole mix before
 * scaling it. The tracks share no mutable state, but their chord tables, tunes and drum fills all
 * assume the same bar count.
 */
namespace Fennel.Game.Services.Sound;

/// <summary>
/// The three music loops. Each is a whole number of bars at a fixed tempo, rendered into a wrapping buffer
/// so notes ringing past the last bar fall onto the first and the loop has no seam.
/// </summary>
internal static class MusicRecipes
{
    private const int Rate = SoundBank.SampleRate;
    /// <summary>
    /// Changing this takes more than one edit: the chord and root tables are indexed by bar, so a
    /// shorter table throws, the tunes are written out for 32 beats, and the fills in Battle name
    /// bars 3 and 7.
    /// </summary>
    private const int Bars = 8;
    /// <summary>
    /// One RMS target for all the tracks, so that none jumps out when the music changes.
    /// </summary>
    private const float Loudness = 0.2f;
    private const float Knee = 0.6f;
    /// <summary>
    /// Must stay above Knee, since the limiter divides by the difference. With 0.6 and 0.8, a
    /// sample of 0.7 becomes 0.6 + 0.2 * tanh(0.5), about 0.69, and one of 1.0 becomes about 0.79.
    /// </summary>
    private const float Ceiling = 0.8f;

    /// <summary>Calm and friendly: soft pad, electric-piano arpeggios and a gentle tune in F major.</summary>
    public static float[] Menu()
    {
        const float bpm = 110f;
        var c = Loop(bpm);
        float beat = 60f / bpm;
        // The last bar is C major, the dominant of F, so the jump back to bar one sounds like a
        // resolution. The other two tracks close on their dominant as well: E major in GamePlay, A
        // major in Battle.
        string[] chords = ["F3 A3 C4", "E3 A3 C4", "D3 F3 A3", "D3 F3 Bb3", "F3 A3 C4", "D3 F3 A3", "D3 G3 Bb3", "E3 G3 C4"];
        string[] roots = ["F2", "A2", "D2", "Bb2", "F2", "D2", "G2", "C2"];
        var pad = new Voice { Partials = [new(1f, 1f), new(2f, 0.35f), new(3f, 0.12f)] };
        var bass = new Voice { Partials = [new(1f, 1f), new(2f, 0.5f), new(3f, 0.2f)] };
        var piano = new Voice { Partials = [new(1f, 1f), new(2f, 0.15f)], FmRatio = 1f, FmIndex = 1.2f, FmDecay = 6f };
        // Indexes into the bar's chord, so each chord needs at least three notes. Eight entries of
        // half a beat fill the bar.
        int[] arpeggio = [0, 2, 1, 2, 0, 2, 1, 2];

        for (int bar = 0; bar < Bars; bar++)
        {
            // A pad note lasts 3.8 beats plus a 0.8 s release, about 2.87 s against a bar of 2.18
            // s. It overlaps the next chord, and in the last bar it runs past the end and relies
            // on the wrapping buffer.
            float start = bar * 4 * beat;
            float[] chord = Score.Chord(chords[bar]);
            foreach (float hz in chord)
                c.AddTone(start, hz, 3.8f * beat, new Adsr(0.35f, 0.5f, 0.7f, 0.8f), pad, 0.09f);
            float root = Score.Hz(roots[bar]);
            c.AddTone(start, root, 1.7f * beat, new Adsr(0.01f, 0.4f, 0.6f, 0.2f), bass, 0.35f);
            c.AddTone(start + 2 * beat, root, 1.7f * beat, new Adsr(0.01f, 0.4f, 0.6f, 0.2f), bass, 0.3f);
            for (int i = 0; i < arpeggio.Length; i++)
                c.AddTone(start + i * 0.5f * beat, chord[arpeggio[i]] * 2f, 0.35f, Adsr.Pluck(0.35f), piano, 0.1f);
        }

        var flute = new Voice
        {
            Partials = [new(1f, 1f), new(2f, 0.2f), new(3f, 0.08f)],
            VibratoRate = 5f, VibratoDepth = 0.004f,
        };
        // Each bar between the strokes adds up to four beats, rests included, and the eight bars
        // to 32. Keep that sum when editing, or the tune drifts against the chords.
        Score.Melody(c, bpm, 0f,
            "A4:1 C5:1 F5:1.5 E5:0.5 | E5:1 C5:1 A4:2 | D5:1 F5:1 A5:1.5 G5:0.5 | F5:1 D5:1 Bb4:2 | " +
            "C5:0.5 D5:0.5 F5:1 A5:1 G5:1 | F5:1 D5:1 A4:2 | Bb4:1 D5:1 G5:1 F5:1 | E5:1.5 D5:0.5 C5:1 r:1",
            flute, new Adsr(0.03f, 0.3f, 0.6f, 0.25f), 0.2f, legato: 0.9f);

        // A pattern has 16 marks to the bar, so each is a quarter of a beat; here the shaker plays
        // every half beat.
        Score.Steps(bpm, 0, Bars, "o.x.o.x.o.x.o.x.", (t, v) => Shaker(c, t, v * 0.6f));
        Score.Steps(bpm, 0, Bars, "x.......x.......", (t, v) => Kick(c, t, v * 0.45f));
        return Mastering.FinishMusic(c.Samples, Loudness, Knee, Ceiling);
    }

    /// <summary>Upbeat and driving: four-on-the-floor drums, pumping octave bass and a square lead in A minor.</summary>
    public static float[] GamePlay()
    {
        const float bpm = 128f;
        var c = Loop(bpm);
        float beat = 60f / bpm;
        string[] chords = ["A3 C4 E4", "F3 A3 C4", "G3 C4 E4", "G3 B3 D4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4", "G#3 B3 E4"];
        string[] roots = ["A2", "F2", "C3", "G2", "A2", "F2", "G2", "E2"];
        var bass = new Voice { Partials = Voice.Harmonics(6), LowPass = 600f, LowPassEnv = 1.5f };
        var stab = new Voice { Partials = Voice.Harmonics(7, 1.2f), LowPass = 1800f };

        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * 4 * beat;
            float root = Score.Hz(roots[bar]);
            // Even steps play the root and odd ones its octave. At 0.4 of a beat the gate stops
            // short of the half-beat step, and the release fills what is left, so the notes pulse
            // without running together.
            for (int i = 0; i < 8; i++)
                c.AddTone(start + i * 0.5f * beat, i % 2 == 0 ? root : root * 2f, 0.4f * beat,
                    new Adsr(0.005f, 0.15f, 0.5f, 0.05f), bass, 0.3f);
            float[] chord = Score.Chord(chords[bar]);
            // Hits fall on marks 0, 3, 6, 10 and 13. Only the first is on a beat, which pushes
            // against the steady kick.
            Score.Steps(bpm, bar, 1, "x..x..x...x..x..", (t, v) =>
            {
                foreach (float hz in chord) c.AddTone(t, hz, 0.18f, Adsr.Pluck(0.18f), stab, 0.07f * v);
            });
        }

        var lead = new Voice { Partials = Voice.OddHarmonics(6), LowPass = 2500f, VibratoRate = 5.5f, VibratoDepth = 0.003f };
        Score.Melody(c, bpm, 0f,
            "E4:0.5 A4:0.5 C5:0.5 B4:0.5 A4:1 E4:1 | F4:0.5 A4:0.5 C5:0.5 A4:0.5 G4:1 F4:1 | " +
            "E4:0.5 G4:0.5 C5:0.5 D5:0.5 E5:1 C5:1 | D5:0.5 B4:0.5 G4:0.5 B4:0.5 D5:2 | " +
            "E5:0.5 D5:0.5 C5:0.5 B4:0.5 A4:1 C5:1 | A4:0.5 G4:0.5 F4:0.5 G4:0.5 A4:1 F4:1 | " +
            "G4:0.5 A4:0.5 B4:0.5 D5:0.5 B4:1 G4:1 | G#4:1 B4:1 E5:1 r:1",
            lead, new Adsr(0.005f, 0.12f, 0.6f, 0.06f), 0.16f, legato: 0.8f);

        Score.Steps(bpm, 0, Bars, "x...x...x...x...", (t, v) => Kick(c, t, v));
        Score.Steps(bpm, 0, Bars, "....x.......x...", (t, v) => Snare(c, t, v));
        Score.Steps(bpm, 0, Bars, "o.x.o.x.o.x.o.x.", (t, v) => Hat(c, t, v));
        return Mastering.FinishMusic(c.Samples, Loudness, Knee, Ceiling);
    }

    /// <summary>Tense and percussive: big drums, a staccato string ostinato and brass hits in D minor.</summary>
    public static float[] Battle()
    {
        const float bpm = 140f;
        var c = Loop(bpm);
        float beat = 60f / bpm;
        string[] chords = ["D4 F4 A4", "D4 F4 A4", "D4 F4 Bb4", "C#4 E4 A4", "D4 F4 A4", "D4 F4 A4", "D4 G4 Bb4", "C#4 E4 A4"];
        string[] roots = ["D3", "D3", "Bb2", "A2", "D3", "D3", "G2", "A2"];
        // Semitones above the bar's root: 12 is the octave and 7 the fifth. Neither is a third, so
        // the figure fits both the minor and the major chords. Sixteen entries of a quarter beat
        // fill the bar.
        int[] ostinato = [0, 0, 12, 0, 0, 0, 7, 0, 0, 0, 12, 0, 0, 7, 12, 7];
        var strings = new Voice { Partials = Voice.Harmonics(6), LowPass = 1100f };
        var brass = new Voice { Partials = Voice.Harmonics(8), LowPass = 900f, LowPassEnv = 2.5f };

        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * 4 * beat;
            // Kept as a note number and not a frequency, because the ostinato offsets are added to
            // it before Score.Hz converts the sum.
            int root = Score.Midi(roots[bar]);
            for (int i = 0; i < ostinato.Length; i++)
                c.AddTone(start + i * 0.25f * beat, Score.Hz(root + ostinato[i]), 0.2f * beat, Adsr.Pluck(0.12f), strings, 0.12f);
            float[] chord = Score.Chord(chords[bar]);
            Score.Steps(bpm, bar, 1, "x.....x.........", (t, v) =>
            {
                foreach (float hz in chord) c.AddTone(t, hz, 0.35f * beat, new Adsr(0.01f, 0.25f, 0.3f, 0.12f), brass, 0.08f * v);
            });
        }

        var pad = new Voice { Partials = Voice.Harmonics(6, 1.4f), LowPass = 1600f, VibratoRate = 5.5f, VibratoDepth = 0.005f };
        Score.Melody(c, bpm, 0f,
            "A4:4 | Bb4:2 A4:2 | F5:4 | E5:2 C#5:2 | D5:4 | F5:2 E5:2 | D5:2 G5:2 | E5:2 C#5:1 E5:1",
            pad, new Adsr(0.2f, 0.5f, 0.8f, 0.4f), 0.12f, legato: 0.95f);

        Score.Steps(bpm, 0, Bars, "x..x..x.x...x...", (t, v) => Tom(c, t, v, 1f));
        Score.Steps(bpm, 0, Bars, "............x...", (t, v) => Snare(c, t, v));
        // Fill at the end of the fourth bar, with toms pitched 1.6 times higher. It adds to the
        // main tom pattern, so both sound on mark 12.
        Score.Steps(bpm, 3, 1, "..........o.x.xx", (t, v) => Tom(c, t, v * 0.8f, 1.6f));
        // Fill in the last bar that drives back to the start. On mark 12 it stacks on the regular
        // snare, making that the heaviest hit of the loop.
        Score.Steps(bpm, 7, 1, "........o.o.x.xx", (t, v) => Snare(c, t, v * 0.8f));
        Score.Steps(bpm, 0, Bars, "xoxoxoxoxoxoxoxo", (t, v) => Hat(c, t, v * 0.7f));
        return Mastering.FinishMusic(c.Samples, Loudness, Knee, Ceiling);
    }

    /// <summary>
    /// Four beats to the bar: at 128 bpm this gives 8 * 4 * 60 / 128 = 15 s. The length must come
    /// from the same bpm as the notes, or the seam falls off the beat.
    /// </summary>
    private static ClipBuilder Loop(float bpm) => new(Bars * 4 * 60f / bpm, Rate, loop: true);

    /// <summary>
    /// Like the other drum helpers, scales each layer by v, so a softer hit keeps its balance of
    /// body and noise.
    /// </summary>
    private static void Kick(ClipBuilder c, float t, float v)
    {
        c.AddDrum(t, 150f, 48f, 0.025f, 0.28f, 0.9f * v);
        c.AddNoise(t, 0.003f, Adsr.Pluck(0.008f, 0.0005f), NoiseFilter.HighPass, 2500f, 2500f, 0.7f, 0.2f * v, 1);
    }

    /// <summary>
    /// The noise outweighs the drum, 0.9 to 0.35, the reverse of Kick; that balance makes it rattle
    /// instead of thump.
    /// </summary>
    private static void Snare(ClipBuilder c, float t, float v)
    {
        c.AddDrum(t, 240f, 180f, 0.02f, 0.1f, 0.35f * v);
        c.AddNoise(t, 0.02f, Adsr.Pluck(0.16f, 0.001f), NoiseFilter.BandPass, 2200f, 1600f, 0.6f, 0.9f * v, 2);
    }

    private static void Hat(ClipBuilder c, float t, float v)
        => c.AddNoise(t, 0.005f, Adsr.Pluck(0.04f, 0.0005f), NoiseFilter.HighPass, 6000f, 6000f, 0.8f, 0.35f * v, 3);

    private static void Shaker(ClipBuilder c, float t, float v)
        => c.AddNoise(t, 0.02f, new Adsr(0.01f, 0.05f, 0f, 0.02f), NoiseFilter.HighPass, 5000f, 5000f, 0.7f, 0.25f * v, 4);

    /// <summary>
    /// The pitch factor moves both drum frequencies, so 1.6 turns 110 and 55 Hz into 176 and 88 Hz
    /// and the drop stays one octave. The noise keeps its own band.
    /// </summary>
    private static void Tom(ClipBuilder c, float t, float v, float pitch)
    {
        c.AddDrum(t, 110f * pitch, 55f * pitch, 0.06f, 0.45f, v);
        c.AddNoise(t, 0.01f, Adsr.Pluck(0.06f, 0.001f), NoiseFilter.LowPass, 900f, 300f, 0.7f, 0.5f * v, 5);
    }
}
