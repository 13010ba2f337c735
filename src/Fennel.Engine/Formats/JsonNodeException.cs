namespace Fennel.Engine;

/// <summary>Thrown when a JSON text cannot be read as a document at all.</summary>
public sealed class JsonNodeException : Exception
{
    /// <summary>Creates the exception with a message and the reader's own failure.</summary>
    public JsonNodeException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>Line of the fault counted from 1, or 0 when the reader did not say.</summary>
    public long Line { get; init; }

    /// <summary>Byte in that line counted from 1, or 0 when the reader did not say.</summary>
    public long Column { get; init; }
}
