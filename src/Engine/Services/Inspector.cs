using System.Reflection;
using System.Text;

namespace Engine.Services;

/// <summary>
/// The run-time inspector's view of a component: its saved fields in declaration order, shaped by the
/// inspector attributes (labels, label colours, tooltips, headers, ranges, read-only, enumeration labels,
/// folder and sorting-layer pickers). Hidden fields are left out.
/// </summary>
public static class Inspector
{
    private static readonly string[] HungarianPrefixes = ["list", "dic", "str", "v2", "v3", "v4", "f", "b", "i", "n", "s", "e", "go", "tf", "rt"];

    /// <summary>The fields an inspector shows for <paramref name="target"/>.</summary>
    public static IReadOnlyList<InspectorField> Fields(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var result = new List<InspectorField>();
        foreach (var field in SerializedFields.Of(target.GetType()))
        {
            // The engine's own state (enabled, lifecycle) changes only through its setters, never by field.
            if (!field.IsDefined(typeof(HideInInspectorAttribute), inherit: false) && field.DeclaringType != typeof(Behaviour) && field.DeclaringType != typeof(Component))
            {
                result.Add(new InspectorField(target, field));
            }
        }

        return result;
    }

    /// <summary>The label an inspector shows for a member with no label of its own: "m_fMoveSpeed" reads "Move Speed".</summary>
    public static string Nicify(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = name;
        if (s.StartsWith("m_", StringComparison.Ordinal))
        {
            s = s[2..];
        }
        else if (s.Length > 1 && (s[0] == '_' || (s[0] == 'm' && char.IsUpper(s[1]))))
        {
            s = s[1..];
        }

        foreach (var prefix in HungarianPrefixes)
        {
            if (s.Length > prefix.Length && s.StartsWith(prefix, StringComparison.Ordinal) && char.IsUpper(s[prefix.Length]))
            {
                s = s[prefix.Length..];
                break;
            }
        }

        var sb = new StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '_')
            {
                AppendSpace(sb);
                continue;
            }

            var wordStart = i > 0 && char.IsUpper(c) && (char.IsLower(s[i - 1]) || char.IsDigit(s[i - 1]) || (i + 1 < s.Length && char.IsLower(s[i + 1]) && char.IsUpper(s[i - 1])));
            if (wordStart || (i > 0 && char.IsDigit(c) && !char.IsDigit(s[i - 1])))
            {
                AppendSpace(sb);
            }

            sb.Append(sb.Length == 0 ? char.ToUpperInvariant(c) : c);
        }

        return sb.Length == 0 ? name : sb.ToString();
    }

    /// <summary>The label of an enumeration member: its <see cref="LabelAttribute"/>, else its nicified name.</summary>
    public static string EnumLabel(Type enumType, object value)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        var name = Enum.GetName(enumType, value);
        if (name is null)
        {
            return Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        }

        var member = enumType.GetField(name, BindingFlags.Public | BindingFlags.Static);
        return member?.GetCustomAttribute<LabelAttribute>()?.Text ?? Nicify(name);
    }

    private static void AppendSpace(StringBuilder sb)
    {
        if (sb.Length > 0 && sb[^1] != ' ')
        {
            sb.Append(' ');
        }
    }
}
