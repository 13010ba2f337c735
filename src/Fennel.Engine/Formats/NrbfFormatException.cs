namespace Fennel.Engine;

/// <summary>Thrown when a binary record stream is damaged, hostile or not the shape the caller expects.</summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the exception with a message and, when there is one, the decoder's own failure.</summary>
    public NrbfFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
