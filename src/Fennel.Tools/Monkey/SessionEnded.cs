namespace Fennel.Tools.Monkey;

/// <summary>Thrown out of the monkey's current action when the game has to be started again (it threw, or it is stuck).</summary>
public sealed class SessionEnded : Exception
{
    public SessionEnded(string how) : base(how) => How = how;

    /// <summary>"crash" (an exception left a frame), "stuck", or "quit" (the game asked to close).</summary>
    public string How { get; }
}
