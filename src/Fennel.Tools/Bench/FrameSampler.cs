using System.Diagnostics;

namespace Fennel.Tools.Bench;

/// <summary>
/// Times units of work (a frame, a spawn and its frame) with the high-resolution clock and counts
/// the bytes the current thread allocated in each. Storage is allocated up front so that recording
/// a sample allocates nothing itself.
/// </summary>
public sealed class FrameSampler
{
    private readonly double[] _millis;
    private readonly long[] _bytes;
    private readonly bool[] _quiet;
    private int _count;

    /// <param name="capacity">The most samples this sampler keeps.</param>
    public FrameSampler(int capacity)
    {
        _millis = new double[capacity];
        _bytes = new long[capacity];
        _quiet = new bool[capacity];
    }

    /// <summary>Samples taken so far.</summary>
    public int Count => _count;

    /// <summary>True when no more samples fit.</summary>
    public bool Full => _count == _millis.Length;

    /// <summary>
    /// Runs the work once and keeps its time and allocation. <paramref name="quiet"/> is read after
    /// the work: false marks a sample in which something happened in the game (see <see cref="EventWatch"/>).
    /// </summary>
    public void Measure(Action work, Func<bool>? quiet = null)
    {
        if (Full) return;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        work();
        long t1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        _millis[_count] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        _bytes[_count] = bytes1 - bytes0;
        _quiet[_count] = quiet?.Invoke() ?? true;
        _count++;
    }

    /// <summary>The figures of the samples taken.</summary>
    public BenchFigures Figures()
    {
        if (_count == 0) return new BenchFigures(0, 0, 0, 0, 0, 0, 0, 0);
        var times = _millis.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        var bytes = _bytes.AsSpan(0, _count).ToArray();
        Array.Sort(bytes);
        long total = 0, quietTotal = 0;
        int quietCount = 0;
        for (int i = 0; i < _count; i++)
        {
            total += _bytes[i];
            if (!_quiet[i]) continue;
            quietCount++;
            quietTotal += _bytes[i];
        }
        return new BenchFigures(
            _count,
            Percentile(times, 0.5) / BenchFigures.FrameMillis,
            Percentile(times, 0.99) / BenchFigures.FrameMillis,
            Percentile(bytes, 0.5),
            (double)total / _count,
            quietCount,
            quietCount > 0 ? (double)quietTotal / quietCount : 0,
            _count - quietCount > 0 ? (double)(total - quietTotal) / (_count - quietCount) : 0);
    }

    // Nearest rank: the smallest sample with at least the share p of all samples at or below it.
    private static T Percentile<T>(T[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
