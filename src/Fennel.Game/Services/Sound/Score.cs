namespace Fennel.Game.Services.Sound;

/// <summary>Note names, melodies written as text and step patterns, laid onto a <see cref="ClipBuilder"/> at a steady tempo.</summary>
internal static class Score
{
    /// <summary>Frequency of a note name such as "A4", "F#3" or "Bb2" (A4 = 440 Hz).</summary>
    public static float Hz(string note) => Hz(Midi(note));

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>MIDI number of a note name: a letter, optional '#' or 'b', then the octave.</summary>
    public static int Midi(string note)
    {
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note: {note}"),
        };
        int at = 1;
        if (at < note.Length && note[at] == '#') { semitone++; at++; }
        else if (at < note.Length && note[at] == 'b') { semitone--; at++; }
        int octave = int.Parse(note.AsSpan(at), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// Plays a melody written as "note:beats" tokens ("r" rests), starting at startBeat. Each note is held for
    /// legato of its length, then released. Returns the beat after the last token.
    /// </summary>
    public static float Melody(ClipBuilder clip, float bpm, float startBeat, string tokens, Voice voice, Adsr env,
        float gain, float legato = 0.85f, int transpose = 0)
    {
        float beatSeconds = 60f / bpm;
        float beat = startBeat;
        foreach (string token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            int colon = token.IndexOf(':');
            string name = token[..colon];
            float beats = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r")
                clip.AddTone(beat * beatSeconds, Hz(Midi(name) + transpose), beats * beatSeconds * legato, env, voice, gain);
            beat += beats;
        }
        return beat;
    }

    /// <summary>
    /// Calls hit(seconds, velocity) for each 'x' (full) or 'o' (soft) of a step pattern, repeated from firstBar
    /// over the given bars. One pattern spans a four-beat bar whatever its length: "x...x...x...x..." marks the beats.
    /// </summary>
    public static void Steps(float bpm, int firstBar, int bars, string pattern, Action<float, float> hit)
    {
        float stepSeconds = 4f * 60f / bpm / pattern.Length;
        for (int bar = firstBar; bar < firstBar + bars; bar++)
        {
            for (int i = 0; i < pattern.Length; i++)
            {
                float velocity = pattern[i] switch { 'x' => 1f, 'o' => 0.55f, _ => 0f };
                if (velocity > 0f) hit((bar * pattern.Length + i) * stepSeconds, velocity);
            }
        }
    }

    /// <summary>The notes of a chord written as names separated by spaces.</summary>
    public static float[] Chord(string notes)
    {
        string[] names = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var hz = new float[names.Length];
        for (int i = 0; i < names.Length; i++) hz[i] = Hz(names[i]);
        return hz;
    }
}
