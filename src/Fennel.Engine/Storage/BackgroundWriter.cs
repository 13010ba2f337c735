namespace Fennel.Engine;

/// <summary>
/// Runs file writes on one background thread so that a save never holds up a frame. Writes coalesce: a
/// job handed in while another waits replaces it (each job writes the whole state, so only the newest
/// matters), and at most one runs at a time, in the order handed in. The thread starts with the first
/// job and is a background thread: the process never waits for it, so whoever needs the data on disk
/// calls <see cref="WaitIdle"/> first. A job's exceptions are its own business; one that escapes is
/// passed to <see cref="Failed"/> and the writer carries on.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly string _name;
    private Action? _pending;
    private bool _busy;
    private bool _stopped;
    private Thread? _thread;

    public BackgroundWriter(string name) => _name = name;

    /// <summary>Called on the writer's thread with an exception a job let escape.</summary>
    public Action<Exception>? Failed { get; set; }

    /// <summary>How many jobs ran to the end (escaped exceptions included).</summary>
    public long Completed { get; private set; }

    /// <summary>How many jobs were replaced by a newer one before they started.</summary>
    public long Coalesced { get; private set; }

    /// <summary>True while a job waits or runs.</summary>
    public bool Busy { get { lock (_gate) return _busy || _pending != null; } }

    /// <summary>Hands a job to the writer; a job still waiting is dropped in its favour.</summary>
    public void Submit(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopped, this);
            if (_pending != null) Coalesced++;
            _pending = job;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Drops the job that waits, if any (a newer state is about to be written another way). The running one finishes.</summary>
    public void CancelPending()
    {
        lock (_gate)
        {
            _pending = null;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until nothing waits or runs, or the timeout passes. True when idle.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
#pragma warning disable RS0030 // a real thread is waited for, so the wait is in real time, not the game's
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_busy || _pending != null)
            {
                var left = deadline - DateTime.UtcNow;
#pragma warning restore RS0030
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return !(_busy || _pending != null);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (_pending == null && !_stopped) Monitor.Wait(_gate);
                if (_pending == null) return;
                job = _pending;
                _pending = null;
                _busy = true;
            }
            try { job(); }
            catch (Exception e)
            {
                try { Failed?.Invoke(e); } catch (Exception) { /* a failing reporter must not stop the writes */ }
            }
            lock (_gate)
            {
                _busy = false;
                Completed++;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>True once disposed: it takes no more jobs.</summary>
    public bool Stopped { get { lock (_gate) return _stopped; } }

    /// <summary>Lets the waiting and running jobs finish (up to the timeout), then ends the thread.</summary>
    public void Dispose() => Dispose(TimeSpan.FromSeconds(10));

    /// <inheritdoc cref="Dispose()"/>
    /// <remarks>
    /// An idle thread is waited for until it has ended (it ends at once): it carries the flow it was
    /// started in, the world its jobs belong to included, and would otherwise keep that alive a while.
    /// </remarks>
    public void Dispose(TimeSpan timeout)
    {
        bool idle = WaitIdle(timeout);
        Thread? thread;
        lock (_gate)
        {
            _stopped = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        if (idle && thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(1));
    }
}
