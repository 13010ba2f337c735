using System.Reflection;
using Fennel.Engine;

namespace Fennel.Tests.Shared;

/// <summary>
/// A slow disk on demand: while one is in scope, every atomic write of a file whose name ends with
/// <c>fileName</c> stops after its bytes are in the temporary file and before they are flushed, and
/// stays there until <see cref="Release"/> (or the end of the scope). The write is really in flight:
/// the old file is still the one on disk, the writer's thread is busy, and whoever waits for it waits
/// for real. Use it with <c>using</c>; disposing releases every held write and removes the hook.
/// </summary>
/// <example>
/// <code>
/// using var held = HeldWrite.Of("Fennel.qor");
/// /* ask for a save on the background writer */
/// Assert.True(held.WaitUntilHeld(TimeSpan.FromSeconds(5)));
/// /* pause or quit: it waits, bounded, and says whether the last change reached the disk */
/// held.Release();
/// </code>
/// </example>
internal sealed class HeldWrite : IDisposable
{
    private readonly string _suffix;
    private readonly ManualResetEventSlim _released = new(false);
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly Action<string>? _previous;
    private int _held;

    private HeldWrite(string fileName)
    {
        _suffix = Path.DirectorySeparatorChar + fileName;
        _previous = Hook;
        Hook = Hold;
    }

    /// <summary>Holds every write of <paramref name="fileName"/> (a bare name such as "Fennel.qor") from now on.</summary>
    public static HeldWrite Of(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return new HeldWrite(fileName);
    }

    /// <summary>How many writes have reached the hold so far (held now or let through since).</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>True once the next write not yet waited for is held; false when none arrives in time.</summary>
    public bool WaitUntilHeld(TimeSpan timeout) => _arrived.Wait(timeout);

    /// <summary>Lets every held write go on, and every later one pass without stopping.</summary>
    public void Release() => _released.Set();

    /// <summary>Releases the held writes after <paramref name="delay"/>, from another thread (a disk that is slow, not stuck).</summary>
    public void ReleaseAfter(TimeSpan delay)
    {
        var timer = new Thread(() => { Thread.Sleep(delay); Release(); }) { IsBackground = true, Name = "held write release" };
        timer.Start();
    }

    private void Hold(string path)
    {
        _previous?.Invoke(path);
        if (!path.EndsWith(_suffix, StringComparison.Ordinal) || _released.IsSet) return;
        Interlocked.Increment(ref _held);
        _arrived.Release();
        _released.Wait();
    }

    public void Dispose()
    {
        Release();
        if (Hook == (Action<string>)Hold) Hook = _previous;
    }

    // The storage's seam is internal to the engine; reached by name so that every test project can hold writes.
    private static readonly PropertyInfo Seam = typeof(Storage).GetProperty("BeforeFlush", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("Storage.BeforeFlush is gone; HeldWrite needs the seam before a flush.");

    private static Action<string>? Hook
    {
        get => (Action<string>?)Seam.GetValue(null);
        set => Seam.SetValue(null, value);
    }
}
