namespace Engine.Services;

/// <summary>JSON text that is malformed or does not fit the record it is read into, with where it went wrong.</summary>
public sealed class JsonFormatException : Exception
{
    /// <summary>Creates the exception; position, line and column are 0 when there is no text (a record that cannot be written).</summary>
    public JsonFormatException(string message, long position, int line, int column, Exception? inner = null)
        : base(message, inner)
    {
        Position = position;
        Line = line;
        Column = column;
    }

    /// <summary>Zero-based index of the offending character in the text read.</summary>
    public long Position { get; }

    /// <summary>One-based line of the offending character.</summary>
    public int Line { get; }

    /// <summary>One-based column (in characters) of the offending character.</summary>
    public int Column { get; }
}
