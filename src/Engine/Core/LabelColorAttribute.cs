using System.Globalization;

namespace Engine;

/// <summary>
/// The colour an inspector draws the field's label in, written "#RRGGBB" or "#RRGGBBAA". A malformed value
/// leaves the label in the inspector's own colour instead of failing the whole inspector.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LabelColorAttribute : Attribute
{
    public LabelColorAttribute(string hex)
    {
        Hex = hex;
        Color = TryParse(hex, out var c) ? c : null;
    }

    /// <summary>The colour as written.</summary>
    public string Hex { get; }

    /// <summary>The parsed colour; null when <see cref="Hex"/> is not a colour.</summary>
    public Color? Color { get; }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the leading "#" may be left out).</summary>
    public static bool TryParse(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex))
        {
            return false;
        }

        var s = hex.AsSpan(hex[0] == '#' ? 1 : 0);
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
