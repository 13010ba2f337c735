/*
 * Checks sound made from numbers: note names turned into pitch, the loudness envelope, tones mixed
 * into a clip buffer and the levelling of music. The tests render short buffers at one shared
 * sample rate and judge the samples by count, peak, loudness or equality with another stretch. A
 * time in seconds becomes a sample index when multiplied by Rate.
 */
namespace Fennel.Game.Tests.Sound;

public class SynthTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c5", 72)]
    [InlineData("G#10", 140)]
    public void Note_names_map_to_midi_numbers(string note, int midi) => Assert.Equal(midi, Score.Midi(note));

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("E4", 329.63f)]
    public void Note_names_map_to_frequencies(string note, float hz) => Assert.Equal(hz, Score.Hz(note), 0.01f);

    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    public void Bad_note_names_are_rejected(string note) => Assert.ThrowsAny<FormatException>(() => Score.Midi(note));

    [Theory]
    [InlineData(0.01f, 0.1f, 0.5f, 0.05f, 0.2f)]
    [InlineData(0.002f, 0.3f, 0f, 0.08f, 0.3f)]
    [InlineData(0.05f, 0.1f, 0.7f, 0.1f, 0.02f)] // released before the attack is complete
    public void Envelope_rises_from_silence_and_releases_to_exact_zero(float a, float d, float s, float r, float gate)
    {
        var env = new Adsr(a, d, s, r);
        int n = Envelope.Length(env, gate, Rate);
        var levels = new float[n];
        Envelope.Fill(levels, n, env, gate, Rate);

        // Gate and release are cut to whole samples separately: the first case gives 4410 + 1102 =
        // 5512.
        Assert.Equal((int)(gate * Rate) + (int)(r * Rate), n);
        Assert.InRange(levels[0], 0f, 0.01f);
        Assert.Equal(0f, levels[^1]);
        Assert.All(levels, l => Assert.InRange(l, 0f, 1f));
        // The first comparison is with the last sample before the release, so a jump upwards at
        // that moment fails too.
        for (int i = (int)(gate * Rate); i < n; i++) Assert.True(levels[i] <= levels[i - 1], "release must only fall");
    }

    [Fact]
    public void Loop_buffer_wraps_a_ringing_tail_onto_its_start()
    {
        var loop = new ClipBuilder(0.5f, Rate, loop: true);
        var once = new ClipBuilder(0.5f, Rate, loop: false);
        var voice = new Voice();
        loop.AddTone(0.45f, 440f, 0.2f, Adsr.Pluck(0.2f), voice, 1f);
        once.AddTone(0.45f, 440f, 0.2f, Adsr.Pluck(0.2f), voice, 1f);

        // The tone starts at 0.45 s in a clip of 0.5 s, so the first 1102 samples can hold sound
        // only if it wrapped round the end.
        Assert.True(Peak(loop.Samples.AsSpan(0, Rate / 20)) > 0.05f, "the tail should continue at the start of the loop");
        Assert.Equal(0f, Peak(once.Samples.AsSpan(0, Rate / 20)));
        // What was wrapped is exactly what the one-shot had to drop: the part before the seam is the same.
        Assert.Equal(once.Samples.AsSpan(Rate / 20 * 9).ToArray(), loop.Samples.AsSpan(Rate / 20 * 9).ToArray());
    }

    [Fact]
    public void Repeated_notes_mix_the_same_sound_at_each_start()
    {
        var c = new ClipBuilder(1f, Rate, loop: false);
        var voice = new Voice { Partials = Voice.Harmonics(4), VibratoRate = 5f, VibratoDepth = 0.01f };
        c.AddTone(0f, 300f, 0.1f, Adsr.Pluck(0.1f), voice, 1f);
        c.AddTone(0.5f, 300f, 0.1f, Adsr.Pluck(0.1f), voice, 0.5f);

        // The second note starts at sample 11025. The vibrato has to restart with it, or the two
        // stretches would differ by more than the halved volume.
        int start = Rate / 2, length = Rate / 8;
        for (int i = 0; i < length; i++) Assert.Equal(c.Samples[i] * 0.5f, c.Samples[start + i], 1e-6f);
    }

    [Fact]
    public void Partials_above_the_nyquist_limit_are_left_out()
    {
        var c = new ClipBuilder(0.2f, Rate, loop: false);
        // At 3 kHz only the first three harmonics fit under 0.45 of the rate; the rest would alias.
        c.AddTone(0f, 3000f, 0.1f, new Adsr(0.001f, 0.05f, 1f, 0.01f), new Voice { Partials = Voice.Harmonics(8, 0f) }, 1f);

        // Harmonics at 3, 6 and 9 kHz lie below 0.45 x 22050 = 9922.5 Hz. Three partials of
        // strength 1 add up to 3 at most.
        Assert.InRange(Peak(c.Samples), 0.5f, 3.05f);
    }

    [Fact]
    public void Music_levelling_reaches_its_loudness_and_stays_under_the_ceiling()
    {
        var s = new float[Rate];
        // The RMS here is only about 0.07, so reaching 0.2 takes a gain near 2.7, which would lift
        // the spikes far over 0.9 if nothing held them down.
        for (int i = 0; i < s.Length; i++) s[i] = 0.1f * MathF.Sin(i * 0.05f) + (i % 2205 == 0 ? 0.9f : 0f);

        Mastering.FinishMusic(s, 0.2f, 0.7f, 0.9f);

        Assert.InRange(Mastering.Rms(s), 0.18f, 0.21f);
        Assert.InRange(Mastering.Peak(s), 0f, 0.9f);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }
}
