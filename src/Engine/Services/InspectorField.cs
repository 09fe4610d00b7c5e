/*
 * Binds one component instance to one reflected field, so that a panel can show and edit it
 * without knowing its type. The constructor reads the attributes once and settles Kind, and the
 * later choices of options, step size and conversion follow from that Kind. The value itself is
 * not cached: Value reads the live field on each access. Step only works out a candidate value and
 * hands it to TrySet, which checks read-only, converts through TryConvert, writes the field and
 * then calls Changed. An ordinary refusal comes back as false with a text for the user and leaves
 * the field untouched.
 */
using System.Globalization;
using System.Reflection;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// One field of a component as the run-time inspector shows it. Edits go through <see cref="TrySet"/> and
/// <see cref="Step"/>, which keep to the field's attributes (read-only, range, known layers, folders inside
/// the root) and then tell the component the way an editor would (its validate hook, a graphic rebuild).
/// </summary>
public sealed class InspectorField
{
    /// <summary>
    /// Levels listed below the root: with 3, "a/b/c" is offered but "a/b/c/d" is not. It limits the
    /// list only; TryFolder accepts deeper folders.
    /// </summary>
    private const int FolderDepth = 3;

    private readonly Component target;
    private readonly FieldInfo member;

    /// <summary>
    /// Label falls back to the nicified field name, while the other optional attributes stay null
    /// when absent.
    /// </summary>
    internal InspectorField(Component target, FieldInfo member)
    {
        this.target = target;
        this.member = member;
        Label = member.GetCustomAttribute<LabelAttribute>()?.Text ?? Inspector.Nicify(member.Name);
        Tooltip = member.GetCustomAttribute<TooltipAttribute>()?.Text;
        Headers = member.GetCustomAttributes<HeaderAttribute>().Select(h => h.Header).ToArray();
        LabelColor = member.GetCustomAttribute<LabelColorAttribute>()?.Color;
        Range = member.GetCustomAttribute<ValueRangeAttribute>();
        Folder = member.GetCustomAttribute<FolderPickerAttribute>();
        IsReadOnly = member.IsDefined(typeof(ReadOnlyAttribute), inherit: false);
        Kind = KindOf(member);
    }

    /// <summary>The field's name in code (the name it is saved under).</summary>
    public string Name => member.Name;

    /// <summary>What the inspector shows in front of the value.</summary>
    public string Label { get; }

    /// <summary>Help text shown while the pointer is over the field, if any.</summary>
    public string? Tooltip { get; }

    /// <summary>Headings shown above the field.</summary>
    public IReadOnlyList<string> Headers { get; }

    /// <summary>The label's own colour; null for the inspector's default.</summary>
    public Color? LabelColor { get; }

    /// <summary>The range numbers keep to, if any.</summary>
    public ValueRangeAttribute? Range { get; }

    /// <summary>True when the inspector only shows the value.</summary>
    public bool IsReadOnly { get; }

    /// <summary>How the value is shown and edited.</summary>
    public InspectorFieldKind Kind { get; }

    /// <summary>The field's type.</summary>
    public Type FieldType => member.FieldType;

    /// <summary>
    /// Non-null whenever Kind is Folder, because KindOf gives that kind only to fields carrying the
    /// attribute. TryFolder and FolderOptions rely on this when they dereference it.
    /// </summary>
    private FolderPickerAttribute? Folder { get; }

    /// <summary>The current value.</summary>
    public object? Value => member.GetValue(target);

    /// <summary>The value as the inspector writes it.</summary>
    public string Display => Format(Value);

    /// <summary>The values a choice, sorting-layer or folder field can take, in the order <see cref="Step"/> walks them.</summary>
    public IReadOnlyList<string> Options => Kind switch
    {
        InspectorFieldKind.Choice => Enum.GetValues(member.FieldType).Cast<object>().Select(v => Inspector.EnumLabel(member.FieldType, v)).ToArray(),
        InspectorFieldKind.SortingLayer => SortingLayers.Names,
        InspectorFieldKind.Folder => FolderOptions(),
        _ => Array.Empty<string>(),
    };

    /// <summary>Sets the field, converting text and numbers to its type. False with a reason when the value is refused.</summary>
    public bool TrySet(object? value, out string error)
    {
        // Step ends here too, so a read-only field refuses a click with the same message as a
        // direct set.
        if (IsReadOnly)
        {
            error = $"{Label} is read-only";
            return false;
        }

        if (!TryConvert(value, out var converted, out error))
        {
            return false;
        }

        // The write comes before Changed so that the validate hook sees the new value. The hook
        // may alter the field again, so read Value afterwards rather than assume the converted
        // value stayed.
        member.SetValue(target, converted);
        Changed();
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Moves the value by <paramref name="delta"/> steps: flips a toggle, walks a choice, layer or folder list
    /// (wrapping), nudges a number (a twentieth of its range, else 1 or 0.1).
    /// </summary>
    public bool Step(int delta, out string error)
    {
        switch (Kind)
        {
            case InspectorFieldKind.Toggle:
                return TrySet(!(bool)(Value ?? false), out error);
            case InspectorFieldKind.Integer:
                // The step is a whole number of at least 1, or a narrow range would never move: 0
                // to 100 gives 5, while 0 to 10 gives 0.5, which rounds to 0 and is raised to 1.
                return TrySet(Convert.ToInt64(Value, CultureInfo.InvariantCulture) + (delta * (long)Math.Max(1, Math.Round(RangeStep()))), out error);
            case InspectorFieldKind.Number:
                // A range of 0 to 1 steps by 0.05. Passing the end is left to the clamp in
                // TryConvert, so numbers stop there instead of wrapping.
                return TrySet(Convert.ToDouble(Value, CultureInfo.InvariantCulture) + (delta * (Range is null ? 0.1 : RangeStep())), out error);
            case InspectorFieldKind.Choice:
            {
                var values = Enum.GetValues(member.FieldType);
                // A value that is no member gives -1, so one step forward lands on the first
                // member.
                var i = Array.IndexOf(values, Value);
                return TrySet(values.GetValue(Wrap(i + delta, values.Length)), out error);
            }

            case InspectorFieldKind.SortingLayer:
            case InspectorFieldKind.Folder:
            {
                // Taken once because a folder list is read from disk on each access; the index and
                // the count must come from the same list.
                var options = Options;
                // Only sorting layers can be empty here, since a folder list holds at least the
                // root entry. The check also keeps Wrap from dividing by zero.
                if (options.Count == 0)
                {
                    error = $"{Label} has nothing to choose from";
                    return false;
                }

                var i = IndexOf(options, Value as string ?? string.Empty);
                return TrySet(options[Wrap(i + delta, options.Count)], out error);
            }

            default:
                error = $"{Label} cannot be stepped";
                return false;
        }
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the second addition: with 4
    /// options, -1 becomes -1 + 4 = 3, and 4 becomes 0. The count must be above zero.
    /// </summary>
    private static int Wrap(int i, int count) => ((i % count) + count) % count;

    private static int IndexOf(IReadOnlyList<string> options, string value)
    {
        for (var i = 0; i < options.Count; i++)
        {
            if (string.Equals(options[i], value, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A twentieth of the range, or 1 without one. The Number case of Step replaces that 1 with 0.1
    /// itself.
    /// </summary>
    private double RangeStep() => Range is null ? 1 : (Range.Max - Range.Min) / 20.0;

    /// <summary>
    /// Runs after each successful write, even when the new value equals the old one.
    /// </summary>
    private void Changed()
    {
        target.OnValidate();
        if (target is Graphic g)
        {
            g.SetAllDirty();
        }
    }

    /// <summary>
    /// The pickers are tested before the type, because a picker field is a string and would
    /// otherwise be plain Text. A picker attribute on a field of another type has no effect.
    /// </summary>
    private static InspectorFieldKind KindOf(FieldInfo f)
    {
        var t = f.FieldType;
        if (f.IsDefined(typeof(FolderPickerAttribute), inherit: false) && t == typeof(string))
        {
            return InspectorFieldKind.Folder;
        }

        if (f.IsDefined(typeof(SortingLayerPickerAttribute), inherit: false) && t == typeof(string))
        {
            return InspectorFieldKind.SortingLayer;
        }

        // Numeric types not listed, such as ulong or decimal, fall to Other: they cannot be
        // stepped, and TrySet takes only a value already of that type.
        return t switch
        {
            _ when t == typeof(bool) => InspectorFieldKind.Toggle,
            _ when t.IsEnum => InspectorFieldKind.Choice,
            _ when t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) => InspectorFieldKind.Integer,
            _ when t == typeof(float) || t == typeof(double) => InspectorFieldKind.Number,
            _ when t == typeof(string) => InspectorFieldKind.Text,
            _ when t == typeof(Color) || t == typeof(Color32) => InspectorFieldKind.Color,
            _ when t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) => InspectorFieldKind.Vector,
            _ when typeof(EngineObject).IsAssignableFrom(t) => InspectorFieldKind.Reference,
            _ => InspectorFieldKind.Other,
        };
    }

    /// <summary>
    /// Turns a value into one the field can hold, without touching the field. The parse and convert
    /// calls report bad input by throwing, which the catch below turns into a refusal.
    /// </summary>
    private bool TryConvert(object? value, out object? converted, out string error)
    {
        converted = null;
        error = string.Empty;
        try
        {
            switch (Kind)
            {
                case InspectorFieldKind.Toggle:
                    // Text must read as true or false; a number counts as true unless it is zero,
                    // and null becomes false.
                    converted = value is string s ? bool.Parse(s) : Convert.ToBoolean(value, CultureInfo.InvariantCulture);
                    return true;
                case InspectorFieldKind.Integer:
                {
                    var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                    d = Range is null ? d : Range.Clamp((float)d);
                    // Halves round to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. A
                    // result too large for the field, such as 300 for a byte, throws an overflow
                    // and is refused.
                    converted = Convert.ChangeType(Math.Round(d), member.FieldType, CultureInfo.InvariantCulture);
                    return true;
                }

                case InspectorFieldKind.Number:
                {
                    var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                    // Needed because text such as "NaN" parses and converts without an exception,
                    // so the catch would not stop it.
                    if (double.IsNaN(d) || double.IsInfinity(d))
                    {
                        error = $"{Label} takes a finite number";
                        return false;
                    }

                    converted = Convert.ChangeType(Range is null ? d : Range.Clamp((float)d), member.FieldType, CultureInfo.InvariantCulture);
                    return true;
                }

                case InspectorFieldKind.Choice:
                    return TryChoice(value, out converted, out error);
                case InspectorFieldKind.SortingLayer:
                    if (value is string layer && IndexOf(SortingLayers.Names, layer) >= 0)
                    {
                        converted = layer;
                        return true;
                    }

                    error = $"{Label}: \"{value}\" is not a sorting layer ({string.Join(", ", SortingLayers.Names)})";
                    return false;
                case InspectorFieldKind.Folder:
                    return TryFolder(value as string, out converted, out error);
                default:
                    // Text, colours, vectors, references and other types are taken as they are,
                    // with no conversion: the value must already be an instance of the field's
                    // type. Null is refused only for value types.
                    if (value is null ? member.FieldType.IsValueType : !member.FieldType.IsInstanceOfType(value))
                    {
                        error = $"{Label} takes a {member.FieldType.Name}";
                        return false;
                    }

                    converted = value;
                    return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentNullException)
        {
            error = $"{Label}: \"{value}\" is not a {member.FieldType.Name}";
            return false;
        }
    }

    private bool TryChoice(object? value, out object? converted, out string error)
    {
        converted = null;
        error = string.Empty;
        var type = member.FieldType;
        // A combination of flags that has no member of its own fails IsDefined and is refused. A
        // bare integer is refused as well, because its type is not the enumeration.
        if (value is not null && value.GetType() == type && Enum.IsDefined(type, value))
        {
            converted = value;
            return true;
        }

        if (value is string text)
        {
            foreach (var v in Enum.GetValues(type))
            {
                // Both the shown label and the name in code are accepted, so a member TopLeft
                // without a label matches "Top Left" and "TopLeft". Case counts, and the first
                // match wins.
                if (string.Equals(Inspector.EnumLabel(type, v), text, StringComparison.Ordinal) || string.Equals(Enum.GetName(type, v), text, StringComparison.Ordinal))
                {
                    converted = v;
                    return true;
                }
            }
        }

        error = $"{Label}: \"{value}\" is not one of {string.Join(", ", Options)}";
        return false;
    }

    /// <summary>Only existing folders inside the root are taken; ".." and rooted paths could point anywhere on the device.</summary>
    private bool TryFolder(string? relative, out object? converted, out string error)
    {
        converted = null;
        var root = Path.GetFullPath(Folder!.RootPath);
        // Null or blank ends as the empty path, meaning the root itself, and "a\b/" becomes "a/b".
        var normalized = (relative ?? string.Empty).Replace('\\', '/').Trim('/');
        // The rooted test looks at the raw text because trimming has already turned "/etc" into
        // "etc". The ".." test compares whole segments, so a folder named "a..b" passes.
        if (Path.IsPathRooted(relative ?? string.Empty) || normalized.Split('/').Any(p => p == ".."))
        {
            error = $"{Label}: \"{relative}\" must be a folder inside {root}";
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(root, normalized));
        // The separator is part of the prefix so that a root "/data/ab" does not match
        // "/data/abc". It is trimmed first in case the root already ends with one.
        var inside = full == root || full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside || !Directory.Exists(full))
        {
            error = inside ? $"{Label}: no folder \"{normalized}\" in {root}" : $"{Label}: \"{relative}\" must be a folder inside {root}";
            return false;
        }

        // Stored relative to the root with forward slashes, the form Collect lists, so that Step
        // can find the current value among the options.
        converted = normalized;
        error = string.Empty;
        return true;
    }

    private string[] FolderOptions()
    {
        var root = Path.GetFullPath(Folder!.RootPath);
        // The empty entry stands for the root, which Format shows as "(root)". It is the only
        // option when the root does not exist.
        var result = new List<string> { string.Empty };
        if (Directory.Exists(root))
        {
            Collect(root, root, 1, result);
        }

        // Disk order is not fixed, so sorting gives Step a stable walk, with the root first and a
        // parent ahead of its children.
        result.Sort(StringComparer.Ordinal);
        return result.ToArray();
    }

    private static void Collect(string root, string dir, int depth, List<string> into)
    {
        IEnumerable<string> children;
        try
        {
            // Enumeration is lazy; ToArray forces it inside the try, or a read error would surface
            // in the loop below. An unreadable folder stays listed by its caller but adds no
            // children.
            children = Directory.EnumerateDirectories(dir).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var child in children)
        {
            // A linked folder may lead out of the root; it is not offered.
            if ((File.GetAttributes(child) & FileAttributes.ReparsePoint) != 0)
            {
                // Skipping here also keeps the walk from descending into the link.
                continue;
            }

            into.Add(Path.GetRelativePath(root, child).Replace('\\', '/'));
            if (depth < FolderDepth)
            {
                Collect(root, child, depth + 1, into);
            }
        }
    }

    /// <summary>
    /// Alpha comes last: 255, 128, 0, 255 gives "#FF8000FF".
    /// </summary>
    private static string Hex(Color32 c) => string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");

    /// <summary>
    /// The order of the arms matters: enumerations are IFormattable too, and an empty folder must
    /// be caught before plain strings. The invariant culture keeps the decimal point the same on
    /// each machine, so 0.12345 shows as "0.123". A reference reads "None" when null and "Missing"
    /// when its object is no longer alive.
    /// </summary>
    private string Format(object? value) => value switch
    {
        null => member.FieldType.IsValueType || member.FieldType == typeof(string) ? string.Empty : "None",
        bool b => b ? "On" : "Off",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Enum e => Inspector.EnumLabel(member.FieldType, e),
        string s when Kind == InspectorFieldKind.Folder => s.Length == 0 ? "(root)" : s,
        string s => s,
        Color c => Hex(c),
        Color32 c => Hex(c),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"({v.x:0.##}, {v.y:0.##})"),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.x:0.##}, {v.y:0.##}, {v.z:0.##})"),
        Vector4 v => string.Create(CultureInfo.InvariantCulture, $"({v.x:0.##}, {v.y:0.##}, {v.z:0.##}, {v.w:0.##})"),
        EngineObject o => EngineObject.IsAlive(o) ? o.Name : "Missing",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
