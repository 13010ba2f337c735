using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fennel.Desktop.Audio;

/// <summary>
/// Looping sounds as audio streams that the device's own thread fills from the clip, wrapping round to
/// the start sample by sample. A loop therefore plays on without a gap whatever the frame rate does:
/// nothing waits for the game's frame to notice that a sound ran out. The device's stream callback
/// carries no context, so there is a fixed number of slots, each with its own callback.
/// </summary>
internal static unsafe class LoopStreams
{
    /// <summary>How many loops can stream at once; further loops fall back to restarted sounds.</summary>
    public const int SlotCount = 4;

    /// <summary>One stream and what it plays. Filled on the device's thread, changed on the game's: every access holds the gate.</summary>
    internal sealed class Slot
    {
        public readonly object Gate = new();
        public float[]? Samples;
        public int Position;
        public bool Loop;
        public bool Ended;
        public bool InUse;
        public AudioStream Stream;
        public bool StreamMade;
        public int SampleRate;
    }

    private static readonly Slot[] Slots = CreateSlots();

    private static Slot[] CreateSlots()
    {
        var slots = new Slot[SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot();
        return slots;
    }

    public static Slot Get(int index) => Slots[index];

    /// <summary>Takes a free slot; −1 when all are streaming.</summary>
    public static int Acquire()
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            if (Slots[i].InUse) continue;
            Slots[i].InUse = true;
            return i;
        }
        return -1;
    }

    /// <summary>Starts a slot on samples from their first one, making (or remaking, for another rate) its stream.</summary>
    public static void Start(int index, float[] samples, int sampleRate, bool loop)
    {
        var slot = Slots[index];
        if (slot.StreamMade) Raylib.StopAudioStream(slot.Stream);
        lock (slot.Gate)
        {
            slot.Samples = samples;
            slot.Position = 0;
            slot.Loop = loop;
            slot.Ended = false;
        }
        if (!slot.StreamMade || slot.SampleRate != sampleRate)
        {
            if (slot.StreamMade) Raylib.UnloadAudioStream(slot.Stream);
            slot.Stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
            Raylib.SetAudioStreamCallback(slot.Stream, Callback(index));
            slot.StreamMade = true;
            slot.SampleRate = sampleRate;
        }
        Raylib.PlayAudioStream(slot.Stream);
    }

    /// <summary>Lets the pass in progress finish (false) or keeps wrapping (true).</summary>
    public static void SetLoop(int index, bool loop)
    {
        var slot = Slots[index];
        lock (slot.Gate) slot.Loop = loop;
    }

    /// <summary>True once a slot that stopped looping has played its last sample.</summary>
    public static bool HasEnded(int index)
    {
        var slot = Slots[index];
        lock (slot.Gate) return slot.Ended;
    }

    public static void Stop(int index)
    {
        var slot = Slots[index];
        if (slot.StreamMade) Raylib.StopAudioStream(slot.Stream);
        lock (slot.Gate) slot.Ended = true;
    }

    /// <summary>Stops the slot and gives it back; its stream is kept for the next loop.</summary>
    public static void Release(int index)
    {
        Stop(index);
        var slot = Slots[index];
        lock (slot.Gate) slot.Samples = null;
        slot.InUse = false;
    }

    /// <summary>Unloads every stream (before the device closes).</summary>
    public static void UnloadAll()
    {
        foreach (var slot in Slots)
        {
            if (slot.StreamMade)
            {
                Raylib.StopAudioStream(slot.Stream);
                Raylib.UnloadAudioStream(slot.Stream);
            }
            slot.StreamMade = false;
            slot.InUse = false;
            lock (slot.Gate) slot.Samples = null;
        }
    }

    /// <summary>Copies the next frames of a slot into the device's buffer, wrapping at the clip's end; silence once it ended.</summary>
    internal static void Fill(Slot slot, Span<float> output)
    {
        lock (slot.Gate)
        {
            var samples = slot.Samples;
            if (samples == null || samples.Length == 0 || slot.Ended)
            {
                output.Clear();
                return;
            }
            int written = 0;
            while (written < output.Length)
            {
                if (slot.Position >= samples.Length) slot.Position = 0;
                int n = Math.Min(output.Length - written, samples.Length - slot.Position);
                samples.AsSpan(slot.Position, n).CopyTo(output.Slice(written, n));
                written += n;
                slot.Position += n;
                if (slot.Position < samples.Length) continue;
                if (slot.Loop)
                {
                    slot.Position = 0;
                    continue;
                }
                output.Slice(written).Clear();
                slot.Ended = true;
                return;
            }
        }
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> Callback(int index) => index switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        _ => &Fill3,
    };

    private static void FillFrom(int index, void* buffer, uint frames) => Fill(Slots[index], new Span<float>(buffer, (int)frames));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill0(void* buffer, uint frames) => FillFrom(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill1(void* buffer, uint frames) => FillFrom(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill2(void* buffer, uint frames) => FillFrom(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill3(void* buffer, uint frames) => FillFrom(3, buffer, frames);
}
