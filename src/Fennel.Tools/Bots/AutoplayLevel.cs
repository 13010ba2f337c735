namespace Fennel.Tools.Bots;

/// <summary>One level attempt of the autoplay bot, as it is reported.</summary>
/// <param name="Attempt">1 for the first attempt of the session.</param>
/// <param name="Level">The saved level number played.</param>
/// <param name="Template">The course it was played on (levels past the last course reuse one).</param>
/// <param name="Outcome">How it ended.</param>
/// <param name="Choice">What the bot did at the end: "x1", "multiplied", "retry", "skip".</param>
/// <param name="Handlers">Typed handlers on the bus on the frame the next level replaced this one (after a reload: once it is done).</param>
/// <param name="Frames">Frames the attempt took.</param>
/// <param name="Error">The exception, for a failed attempt.</param>
public sealed record AutoplayLevel(int Attempt, int Level, int Template, AutoplayOutcome Outcome, string Choice, int Handlers, int Frames, Exception? Error);
