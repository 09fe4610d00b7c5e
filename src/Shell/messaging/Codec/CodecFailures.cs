namespace Codec;

/// <summary>A refusal already tagged with the field it arose in, so enclosing fields do not wrap it again.</summary>
internal sealed class FieldRefusal : NotSupportedException
{
    internal FieldRefusal(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>Malformed input errors tagged with the field being read (the platform's exception type is sealed).</summary>
internal static class FieldDataError
{
    private const string Key = "Codec.Field";

    internal static InvalidDataException Create(string message, Exception inner)
    {
        var error = new InvalidDataException(message, inner);
        error.Data[Key] = true;
        return error;
    }

    internal static bool IsTagged(Exception error) => error.Data.Contains(Key);
}
