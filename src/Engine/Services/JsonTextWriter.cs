using System.Globalization;
using System.Text;

namespace Engine.Services;

/// <summary>Compact JSON text that escapes only the quote, the backslash and control characters.</summary>
/// <remarks>
/// Every other character, non-ASCII and characters outside the basic plane included, is copied as it stands: the peers
/// compare and sign the text exactly as written, so no "safe" escaping of HTML or non-ASCII characters is allowed.
/// </remarks>
internal sealed class JsonTextWriter
{
    private const int MaxDepth = 64;
    private const string Hex = "0123456789abcdef";

    private readonly StringBuilder text = new(256);
    private int depth;

    public void Clear()
    {
        text.Clear();
        depth = 0;
    }

    public override string ToString() => text.ToString();

    /// <summary>Capacity kept between uses; a writer that grew on one huge record is not kept.</summary>
    public int Capacity => text.Capacity;

    public void WriteRaw(string raw) => text.Append(raw);

    public void WriteRaw(char raw) => text.Append(raw);

    public void WriteNull() => text.Append("null");

    public void WriteBool(bool value) => text.Append(value ? "true" : "false");

    public void WriteNumber<T>(T value) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture))
        {
            text.Append(buffer[..written]);
        }
        else
        {
            text.Append(value.ToString(null, CultureInfo.InvariantCulture));
        }
    }

    public void WriteFloat(double value, bool single)
    {
        // JSON has no literal for these; they go as the strings the reader turns back into them.
        if (double.IsNaN(value))
        {
            text.Append("\"NaN\"");
        }
        else if (double.IsPositiveInfinity(value))
        {
            text.Append("\"Infinity\"");
        }
        else if (double.IsNegativeInfinity(value))
        {
            text.Append("\"-Infinity\"");
        }
        else if (single)
        {
            WriteNumber((float)value);
        }
        else
        {
            WriteNumber(value);
        }
    }

    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }

        text.Append('"');
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c >= ' ' && c != '"' && c != '\\')
            {
                continue;
            }

            text.Append(value, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    text.Append("\\u00").Append(Hex[c >> 4]).Append(Hex[c & 0xF]);
                    break;
            }
        }

        text.Append(value, start, value.Length - start);
        text.Append('"');
    }

    /// <summary>Guards against a record that (indirectly) contains itself.</summary>
    public void Enter()
    {
        if (++depth > MaxDepth)
        {
            throw new JsonFormatException("Record nesting deeper than " + MaxDepth + " levels (a record that contains itself?)", 0, 0, 0);
        }
    }

    public void Leave() => depth--;
}
