using System.Runtime.CompilerServices;

namespace Fennel.Game.Services.Sound;

/// <summary>
/// A mixing buffer that notes, noise bursts and drum hits are added into. A looping buffer wraps
/// whatever runs past its end back onto its start, so ringing tails carry across the seam.
/// Each distinct sound is rendered once and mixed in wherever it recurs: music repeats the same
/// notes and drum hits many times over.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly float[] _buffer;
    private readonly bool _loop;
    private readonly Dictionary<object, float[]> _rendered = new();
    private readonly Dictionary<WaveKey, float[]> _waves = new();
    private float[] _step = [], _bend = [], _levels = [];
    private uint[] _phase = [];

    /// <summary>A silent buffer of the given length.</summary>
    public ClipBuilder(float seconds, int sampleRate, bool loop)
    {
        SampleRate = sampleRate;
        _loop = loop;
        _buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mix so far.</summary>
    public float[] Samples => _buffer;

    /// <summary>Adds a pitched note of the given voice, held for gate seconds and then released.</summary>
    public void AddTone(float start, float freq, float gate, Adsr env, Voice voice, float gain)
    {
        var key = new ToneKey(freq, gate, env, voice);
        if (!_rendered.TryGetValue(key, out float[]? sound))
            _rendered.Add(key, sound = RenderTone(freq, gate, env, voice));
        Mix(sound, start, gain);
    }

    /// <summary>Adds a burst of filtered noise whose centre glides from cutoffFrom to cutoffTo over the burst.</summary>
    public void AddNoise(float start, float gate, Adsr env, NoiseFilter filter, float cutoffFrom, float cutoffTo,
        float resonance, float gain, uint seed)
    {
        var key = new NoiseKey(gate, env, filter, cutoffFrom, cutoffTo, resonance, seed);
        if (!_rendered.TryGetValue(key, out float[]? sound))
            _rendered.Add(key, sound = RenderNoise(gate, env, filter, cutoffFrom, cutoffTo, resonance, seed));
        Mix(sound, start, gain);
    }

    /// <summary>Adds a drum: a sine that falls from fromHz towards toHz (sweep is the fall's time constant) and dies over decay.</summary>
    public void AddDrum(float start, float fromHz, float toHz, float sweep, float decay, float gain)
    {
        var key = new DrumKey(fromHz, toHz, sweep, decay);
        if (!_rendered.TryGetValue(key, out float[]? sound))
            _rendered.Add(key, sound = RenderDrum(fromHz, toHz, sweep, decay));
        Mix(sound, start, gain);
    }

    private void Mix(float[] sound, float start, float gain)
    {
        int n = _buffer.Length;
        int at = (int)(start * SampleRate);
        if (_loop) at %= n;
        int from = 0;
        while (from < sound.Length && at < n)
        {
            int run = Math.Min(sound.Length - from, n - at);
            SynthKernels.MixInto(_buffer, at, sound, from, run, gain);
            from += run;
            if (!_loop) break;
            at = 0;
        }
    }

    /// <summary>
    /// Renders one note pass by pass over the whole note: pitch, then the partials, then filter and envelope.
    /// Small single-purpose passes run several times faster than one loop that tests every option per sample.
    /// </summary>
    private float[] RenderTone(float freq, float gate, Adsr env, Voice voice)
    {
        int n = Envelope.Length(env, gate, SampleRate);
        var output = new float[n];
        bool steady = voice.GlideTime <= 0f && voice.VibratoDepth <= 0f;
        bool fm = voice.FmRatio > 0f && voice.FmIndex > 0f;
        bool harmonic = true, fading = false;
        foreach (Partial p in voice.Partials)
        {
            harmonic &= p.Ratio >= 1f && p.Ratio == MathF.Floor(p.Ratio);
            fading |= p.Decay > 0f;
        }

        float[] step = steady ? _step : PitchSteps(freq, voice, n);
        float[] bend = fm ? FmOffsets(freq, voice, n, steady ? null : step) : _bend;

        // Whole-number partials share the fundamental's phase: multiplying a wrapping phase by k is exact.
        bool shared = harmonic && (fm || !steady);
        uint[] phase = Scratch(ref _phase, n);
        if (shared)
        {
            if (steady) SynthKernels.FillPhase(phase, n, Step(freq * TurnsPerHz));
            else SynthKernels.FillPhase(phase, n, step, 1f);
            if (fm) SynthKernels.AddOffset(phase, n, bend, 1f);
        }

        float highest = freq * MathF.Max(voice.GlideFrom, 1f) * (1f + voice.VibratoDepth);
        if (harmonic && !fading)
        {
            // A harmonic tone whose partials keep their balance is one fixed waveform: read a single table
            // of it instead of summing sines, whatever the number of partials.
            float[] wave = Wave(voice, highest);
            if (shared) SynthKernels.AddWave(output, n, wave, phase, 1u, 1f, 1f);
            else SynthKernels.AddWave(output, n, wave, Step(freq * TurnsPerHz), 1f, 1f);
        }
        else
        {
            AddPartials(output, n, freq, highest, voice, steady ? null : step, fm ? bend : null, shared ? phase : null);
        }

        float[] levels = Scratch(ref _levels, n);
        Envelope.Fill(levels, n, env, gate, SampleRate);
        if (voice.LowPass > 0f)
        {
            if (voice.LowPassEnv != 0f) SynthKernels.LowPass(output, n, levels, voice.LowPass, voice.LowPassEnv, SampleRate);
            else SynthKernels.LowPass(output, n, SynthKernels.OnePole(voice.LowPass, SampleRate));
        }
        SynthKernels.Multiply(output, n, levels);
        return output;
    }

    private float TurnsPerHz => SineTable.Turn / SampleRate;

    /// <summary>The fundamental's phase step per sample (in turns), bent by the voice's glide and vibrato.</summary>
    private float[] PitchSteps(float freq, Voice voice, int n)
    {
        float[] step = Scratch(ref _step, n);
        int glide = Math.Min((int)(voice.GlideTime * SampleRate), n);
        if (glide > 0)
            SynthKernels.Glide(step, glide, freq * voice.GlideFrom * TurnsPerHz, MathF.Pow(1f / voice.GlideFrom, 1f / glide));
        SynthKernels.Fill(step, glide, n, freq * TurnsPerHz);
        if (voice.VibratoDepth > 0f)
            SynthKernels.Vibrato(step, n, voice.VibratoDepth, SineTable.ToPhase(voice.VibratoRate / SampleRate));
        return step;
    }

    /// <summary>
    /// FM as a phase offset in cycles per sample. Each partial moves in proportion to its ratio, as if the
    /// fundamental itself were bent. Steps is null for a steady note.
    /// </summary>
    private float[] FmOffsets(float freq, Voice voice, int n, float[]? steps)
    {
        float[] bend = Scratch(ref _bend, n);
        uint[] mod = Scratch(ref _phase, n);
        if (steps is null) SynthKernels.FillPhase(mod, n, Step(freq * voice.FmRatio * TurnsPerHz));
        else SynthKernels.FillPhase(mod, n, steps, voice.FmRatio);
        SynthKernels.Modulate(bend, n, mod, voice.FmIndex / (2f * MathF.PI), MathF.Exp(-voice.FmDecay / SampleRate));
        return bend;
    }

    /// <summary>
    /// Adds the partials one by one, each with its own fade. Partials that would fold back above the Nyquist
    /// limit are dropped rather than aliased. Null steps, bend or shared phase mean steady, no FM, own phases.
    /// </summary>
    private void AddPartials(float[] output, int n, float freq, float highest, Voice voice, float[]? steps,
        float[]? bend, uint[]? sharedPhase)
    {
        float[] sine = SineTable.Values;
        uint[] phase = Scratch(ref _phase, n);
        foreach (Partial p in voice.Partials)
        {
            if (p.Ratio * highest >= SampleRate * 0.45f) continue;
            float fade = p.Decay > 0f ? MathF.Exp(-p.Decay / SampleRate) : 1f;
            if (sharedPhase is not null)
            {
                SynthKernels.AddWave(output, n, sine, sharedPhase, (uint)p.Ratio, p.Amplitude, fade);
            }
            else if (steps is null && bend is null)
            {
                SynthKernels.AddWave(output, n, sine, Step(freq * p.Ratio * TurnsPerHz), p.Amplitude, fade);
            }
            else
            {
                if (steps is null) SynthKernels.FillPhase(phase, n, Step(freq * p.Ratio * TurnsPerHz));
                else SynthKernels.FillPhase(phase, n, steps, p.Ratio);
                if (bend is not null) SynthKernels.AddOffset(phase, n, bend, p.Ratio);
                SynthKernels.AddWave(output, n, sine, phase, 1u, p.Amplitude, fade);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderNoise(float gate, Adsr env, NoiseFilter filter, float cutoffFrom, float cutoffTo,
        float resonance, uint seed)
    {
        int n = Envelope.Length(env, gate, SampleRate);
        var output = new float[n];
        Envelope.Fill(output, n, env, gate, SampleRate);
        var noise = new NoiseSource(seed);
        // The state-variable filter runs at twice the rate so that high cutoffs stay stable.
        float rate = SampleRate * 2f;
        float cutoff = cutoffFrom;
        float sweep = MathF.Pow(cutoffTo / cutoffFrom, 1f / n);
        float damping = Math.Clamp(1f / MathF.Max(resonance, 0.5f), 0.1f, 2f);
        float low = 0f, band = 0f;

        for (int i = 0; i < n; i++)
        {
            float f = 2f * SineTable.Sin(Step(MathF.Min(cutoff, rate * 0.2f) / rate * 0.5f * SineTable.Turn));
            cutoff *= sweep;
            float x = noise.Next();
            float high = 0f;
            for (int pass = 0; pass < 2; pass++)
            {
                low += f * band;
                high = x - low - damping * band;
                band += f * high;
            }
            float y = filter switch
            {
                NoiseFilter.LowPass => low,
                NoiseFilter.BandPass => band,
                _ => high,
            };
            output[i] *= y;
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderDrum(float fromHz, float toHz, float sweep, float decay)
    {
        Adsr env = Adsr.Pluck(decay, 0.001f);
        float gate = 0.001f + decay;
        int n = Envelope.Length(env, gate, SampleRate);
        var output = new float[n];
        Envelope.Fill(output, n, env, gate, SampleRate);
        float dt = 1f / SampleRate;
        float bend = fromHz - toHz;
        float bendFade = MathF.Exp(-dt / MathF.Max(sweep, 1e-4f));
        float turnsPerHz = dt * SineTable.Turn;
        uint phase = 0;

        for (int i = 0; i < n; i++)
        {
            output[i] *= SineTable.Sin(phase) + 0.2f * SineTable.Sin(phase * 2);
            phase += Step((toHz + bend) * turnsPerHz);
            bend *= bendFade;
        }
        return output;
    }

    /// <summary>The one-cycle waveform of a harmonic voice with the partials that fit under the Nyquist limit.</summary>
    private float[] Wave(Voice voice, float highest)
    {
        // Key on the highest partial that fits: notes that keep the same partials share one table.
        int maxRatio = 0;
        foreach (Partial p in voice.Partials)
            if (p.Ratio * highest < SampleRate * 0.45f && p.Ratio > maxRatio) maxRatio = (int)p.Ratio;
        var key = new WaveKey(voice, maxRatio);
        if (!_waves.TryGetValue(key, out float[]? wave))
            _waves.Add(key, wave = SynthKernels.HarmonicWave(voice.Partials, maxRatio));
        return wave;
    }

    /// <summary>A phase step from a positive number of turns below one; the plain machine conversion suffices.</summary>
    private static uint Step(float turns) => (uint)float.ConvertToIntegerNative<long>(turns);

    /// <summary>A reusable work buffer of at least n elements, grown as longer notes come along.</summary>
    private static T[] Scratch<T>(ref T[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        return buffer;
    }

    private readonly record struct WaveKey(Voice Voice, int MaxRatio);

    private readonly record struct ToneKey(float Freq, float Gate, Adsr Env, Voice Voice);

    private readonly record struct NoiseKey(float Gate, Adsr Env, NoiseFilter Filter, float From, float To, float Resonance, uint Seed);

    private readonly record struct DrumKey(float From, float To, float Sweep, float Decay);
}
