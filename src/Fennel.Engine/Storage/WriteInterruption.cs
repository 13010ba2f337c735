namespace Fennel.Engine;

/// <summary>
/// Test seam for <see cref="Storage.WriteAllBytesAtomic"/>: stops atomic writes after a budget of steps,
/// where every byte put into a temporary file is one step and every final rename is one more. With
/// <see cref="AsCrash"/> the stop stands for the process dying there (the partial temporary file stays
/// and nothing is cleaned up); otherwise it is an ordinary I/O failure that the writer handles.
/// Only tests set it, through <see cref="Storage.Interrupt"/>; the game never does, and an unset seam
/// costs one null check per write.
/// </summary>
internal sealed class WriteInterruption
{
    /// <summary>The stretch of a test during which the hook is set; see <see cref="Storage.Interrupt"/>.</summary>
    internal readonly struct Scope(WriteInterruption hook, WriteInterruption? previous) : IDisposable
    {
        /// <summary>The hook this scope set.</summary>
        public WriteInterruption Hook => hook;

        public void Dispose() => Storage.EndInterruption(hook, previous);
    }

    /// <summary>Thrown where the process would have died.</summary>
    internal sealed class CrashException() : Exception("The process stopped in the middle of a write.");

    /// <param name="steps">How many steps may still run; 0 stops before the first byte.</param>
    /// <param name="asCrash">True to stand in for a crash, false for an I/O error.</param>
    public WriteInterruption(long steps, bool asCrash = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        StepsLeft = steps;
        AsCrash = asCrash;
    }

    /// <summary>Steps that may still run before the stop.</summary>
    public long StepsLeft { get; private set; }

    /// <summary>True when the stop stands for a crash rather than an I/O error.</summary>
    public bool AsCrash { get; }

    /// <summary>True once the stop has happened.</summary>
    public bool Fired { get; private set; }

    /// <summary>Steps taken so far; after a write that never stopped, its total cost.</summary>
    public long StepsTaken { get; private set; }

    /// <summary>Puts as many bytes into the stream as the budget allows, then stops if any are left.</summary>
    internal void Write(FileStream stream, byte[] bytes)
    {
        int n = (int)Math.Min(StepsLeft, bytes.Length);
        stream.Write(bytes, 0, n);
        Take(n);
        if (n < bytes.Length)
        {
            // What reached the file before the stop is on disk, as it would be after a real crash.
            stream.Flush(flushToDisk: true);
            Stop();
        }
    }

    /// <summary>Called right before the rename; stops if the budget is spent, otherwise takes a step.</summary>
    internal void BeforeRename()
    {
        if (StepsLeft == 0) Stop();
        Take(1);
    }

    private void Take(long n)
    {
        StepsLeft -= n;
        StepsTaken += n;
    }

    // The budget stays spent, so every later write stops at once too, like a disk that stays full.
    private void Stop()
    {
        Fired = true;
        if (AsCrash) throw new CrashException();
        throw new IOException("Injected write failure.");
    }
}
