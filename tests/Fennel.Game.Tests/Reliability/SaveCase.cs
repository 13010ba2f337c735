namespace Fennel.Game.Tests.Reliability;

/// <summary>What the loader must do with a file: take it, set it aside, or either (as long as it is consistent).</summary>
internal enum Verdict { Either, Accept, Reject }

/// <summary>One file to throw at the save reader.</summary>
internal sealed record SaveCase(string Name, byte[] Bytes, Verdict Expect)
{
    public override string ToString() => Name;
}
