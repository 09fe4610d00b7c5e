/*
 * Converts strings, characters, booleans, numbers and enumerations between their .NET values and
 * single JSON tokens. Writing is left to JsonTextWriter; reading checks the kind of token first
 * and throws JsonMismatch, with the token's offset, when it does not fit. Null is accepted for
 * strings only. Floats and doubles share the reading of named values, and enumerations delegate to
 * the integer codec of their underlying type.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Services;

internal sealed class JsonStringCodec : JsonCodec<string?>
{
    public override void Write(string? value, JsonTextWriter writer) => writer.WriteString(value);

    /// <summary>
    /// GetString throws InvalidOperationException for an unpaired surrogate escape; Json.FromJson
    /// turns that into a JsonFormatException.
    /// </summary>
    public override string? Read(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw JsonMismatch.At(ref reader, "a string", typeof(string)),
    };
}

internal sealed class JsonCharCodec : JsonCodec<char>
{
    public override void Write(char value, JsonTextWriter writer) => writer.WriteString(value.ToString());

    public override char Read(ref Utf8JsonReader reader)
    {
        // Length counts UTF-16 units, so an empty string is refused, and so is an emoji stored as
        // a surrogate pair.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: 1 } text)
        {
            return text[0];
        }

        throw JsonMismatch.At(ref reader, "a string of one character", typeof(char));
    }
}

internal sealed class JsonBoolCodec : JsonCodec<bool>
{
    public override void Write(bool value, JsonTextWriter writer) => writer.WriteBool(value);

    public override bool Read(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw JsonMismatch.At(ref reader, "true or false", typeof(bool)),
    };
}

/// <summary>Every integer type: written in invariant digits, read only when the number is whole and in range.</summary>
internal sealed class JsonIntegerCodec<T> : JsonCodec<T> where T : IBinaryInteger<T>, IMinMaxValue<T>
{
    /// <summary>
    /// The type's limits, saturated to what long and ulong can hold. For byte they are 0, 255 and
    /// 255; for ulong, signedMax stops at long.MaxValue and unsignedMax covers the rest.
    /// </summary>
    private static readonly long signedMin = long.CreateSaturating(T.MinValue);
    private static readonly long signedMax = long.CreateSaturating(T.MaxValue);
    private static readonly ulong unsignedMax = ulong.CreateSaturating(T.MaxValue);

    public override void Write(T value, JsonTextWriter writer) => writer.WriteNumber(value);

    public override T Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Fails for a fraction or an exponent, so 1.0 and 1e3 are refused, and for numbers
            // beyond long, which the unsigned attempt below picks up. For a byte field, 300 parses
            // here but exceeds signedMax and reaches the throw.
            if (reader.TryGetInt64(out var signed))
            {
                if (signed >= signedMin && signed <= signedMax)
                {
                    // Truncation loses nothing, because the range was checked just before.
                    return T.CreateTruncating(signed);
                }
            }
            else if (reader.TryGetUInt64(out var unsigned) && unsigned <= unsignedMax)
            {
                // Reached only above long.MaxValue, so in practice for ulong: 9223372036854775808
                // fits there, but exceeds unsignedMax for long.
                return T.CreateTruncating(unsigned);
            }
        }

        throw JsonMismatch.At(ref reader, "a whole number from " + T.MinValue + " to " + T.MaxValue, typeof(T));
    }
}

internal sealed class JsonSingleCodec : JsonCodec<float>
{
    /// <summary>
    /// The value widens to double on the way; the flag makes the writer narrow it again, so 0.1f
    /// goes as 0.1 and not as 0.10000000149011612.
    /// </summary>
    public override void Write(float value, JsonTextWriter writer) => writer.WriteFloat(value, single: true);

    public override float Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value))
        {
            return value;
        }

        // Handles strings and also raises the mismatch for every other token. NaN and the
        // infinities survive the cast to float.
        return (float)JsonDoubleCodec.ReadNamed(ref reader, typeof(float));
    }
}

internal sealed class JsonDoubleCodec : JsonCodec<double>
{
    public override void Write(double value, JsonTextWriter writer) => writer.WriteFloat(value, single: false);

    public override double Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value))
        {
            return value;
        }

        return ReadNamed(ref reader, typeof(double));
    }

    /// <summary>The named values the writer puts in strings, since JSON numbers cannot hold them.</summary>
    public static double ReadNamed(ref Utf8JsonReader reader, Type target)
    {
        // The comparison is exact and case-sensitive, so "nan" or a quoted number such as "1.5"
        // ends in the mismatch below.
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8))
            {
                return double.NaN;
            }

            if (reader.ValueTextEquals("Infinity"u8))
            {
                return double.PositiveInfinity;
            }

            if (reader.ValueTextEquals("-Infinity"u8))
            {
                return double.NegativeInfinity;
            }
        }

        throw JsonMismatch.At(ref reader, "a number in range", target);
    }
}

internal sealed class JsonDecimalCodec : JsonCodec<decimal>
{
    /// <summary>
    /// The decimal's scale is kept in the text: 1.50m is written as 1.50.
    /// </summary>
    public override void Write(decimal value, JsonTextWriter writer) => writer.WriteNumber(value);

    public override decimal Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDecimal(out var value))
        {
            return value;
        }

        throw JsonMismatch.At(ref reader, "a number in range", typeof(decimal));
    }
}

/// <summary>Enumerations go as the number of their underlying type, so renaming a member does not break stored data.</summary>
internal sealed class JsonEnumCodec<TEnum, TUnderlying> : JsonCodec<TEnum>
    where TEnum : struct, Enum
    where TUnderlying : IBinaryInteger<TUnderlying>, IMinMaxValue<TUnderlying>
{
    private readonly JsonIntegerCodec<TUnderlying> underlying = new();

    /// <summary>
    /// Reinterprets the bits without boxing. This needs both types to be the same size, which holds
    /// because JsonCodecs.Create passes the enum's own underlying type.
    /// </summary>
    public override void Write(TEnum value, JsonTextWriter writer) => underlying.Write(Unsafe.As<TEnum, TUnderlying>(ref value), writer);

    public override TEnum Read(ref Utf8JsonReader reader)
    {
        // Checked here so that the message names the enum; a number out of range is refused by the
        // integer codec, whose message names the integer type.
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw JsonMismatch.At(ref reader, "a number", typeof(TEnum));
        }

        var number = underlying.Read(ref reader);
        // The number is not matched against the declared members, so a value without a name is
        // kept as it is.
        return Unsafe.As<TUnderlying, TEnum>(ref number);
    }
}
