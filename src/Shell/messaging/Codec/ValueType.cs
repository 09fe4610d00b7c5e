namespace Codec;

/// <summary>The one-byte type tags of the tagged binary object format.</summary>
public static class ValueType
{
    public const byte STRING = 0;
    public const byte INT = 1;
    public const byte LONG = 2;
    public const byte BYTE = 3;
    public const byte ARRAY = 4;
    public const byte SHORT = 5;
    public const byte BOOL = 6;
    public const byte BARRAY = 7;
}
