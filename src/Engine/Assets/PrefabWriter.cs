/*
 * Turns live object trees into JSON text in two passes over one short-lived writer. The first pass
 * walks each root depth-first and hands out local ids to objects and their components. The second
 * writes the objects in that same order and looks the ids up. The passes can't be merged, because
 * a field may refer to an object that comes later in the tree, whose id must already be known. The
 * id, order and parent tables are filled in the first pass and only read in the second.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Writes object trees as template/scene JSON: objects parents first, fields by name, references by local id or asset path.</summary>
internal sealed class PrefabWriter
{
    /// <summary>
    /// Counts list levels as well as record levels. A class with a field of its own type is written
    /// ten deep (depths 0 to 9) and then as null; one that holds a list of its own type uses two
    /// levels a step, so its items sit at depths 1, 3, 5, 7 and 9 and end after five.
    /// </summary>
    private const int MaxRecordDepth = 10;
    /// <summary>
    /// Keyed by identity, so two objects that compare equal still get separate ids.
    /// </summary>
    private readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> order = new();
    private readonly Dictionary<SceneObject, SceneObject?> parents = new(ReferenceEqualityComparer.Instance);

    internal static string Write(IEnumerable<SceneObject> roots)
    {
        var writer = new PrefabWriter();
        foreach (var root in roots)
        {
            writer.Number(root, null);
        }

        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteDocument(json);
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Number(SceneObject obj, SceneObject? parent)
    {
        order.Add(obj);
        parents[obj] = parent;
        // Ids start at 1 and are shared by objects and components: a root with a transform and one
        // more component uses 1 to 3, and its first child gets 4. The transform gets its id
        // through the component list too, and writing it later depends on that.
        ids[obj] = ids.Count + 1;
        foreach (var c in obj.Components)
        {
            if (!c.IsDestroyed)
            {
                ids[c] = ids.Count + 1;
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Number(obj.Transform.GetChild(i).SceneObject, obj);
        }
    }

    private void WriteDocument(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("format", 1);
        json.WriteStartArray("objects");
        foreach (var obj in order)
        {
            json.WriteStartObject();
            json.WriteNumber("id", ids[obj]);
            // An object without a parent id is a root.
            if (parents[obj] is { } parent)
            {
                json.WriteNumber("parent", ids[parent]);
            }

            json.WriteString("name", obj.Name);
            json.WriteBoolean("active", obj.ActiveSelf);
            if (obj.Layer != 0)
            {
                json.WriteNumber("layer", obj.Layer);
            }

            if (obj.Tag != "Untagged")
            {
                json.WriteString("tag", obj.Tag);
            }

            json.WritePropertyName("transform");
            WriteComponent(json, obj.Transform);
            json.WriteStartArray("components");
            foreach (var c in obj.Components)
            {
                // The transform already has its own property. The destroyed test matches the one
                // made while numbering, since a component skipped there has no id to look up.
                if (c is not Transform && !c.IsDestroyed)
                {
                    WriteComponent(json, c);
                }
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private void WriteComponent(Utf8JsonWriter json, Component c)
    {
        // Runs before the fields are read, so the component can first bring its saved fields up to
        // date. Numbering is over by then: an object created in this callback has no id and can't
        // be written as a local reference.
        if (c is ISerializationCallbackReceiver receiver)
        {
            receiver.OnBeforeSerialize();
        }

        json.WriteStartObject();
        json.WriteNumber("id", ids[c]);
        json.WriteString("type", c.GetType().FullName);
        json.WritePropertyName("fields");
        WriteFields(json, c, 0);
        json.WriteEndObject();
    }

    private void WriteFields(Utf8JsonWriter json, object target, int depth)
    {
        json.WriteStartObject();
        foreach (var field in SerializedFields.Of(target.GetType()))
        {
            // Decided by the declared type, so an unsupported field leaves no key at all, while a
            // supported one holding null is written as null.
            if (IsSaved(field.FieldType))
            {
                json.WritePropertyName(field.Name);
                WriteValue(json, field.GetValue(target), field.FieldType, depth, field);
            }
        }

        json.WriteEndObject();
    }

    private void WriteValue(Utf8JsonWriter json, object? value, Type type, int depth, FieldInfo field)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                return;
            case string s:
                json.WriteStringValue(s);
                return;
            case bool b:
                json.WriteBooleanValue(b);
                return;
            // Combined flags come out as "A, B", and a value without a name as its number in text.
            case Enum e:
                json.WriteStringValue(e.ToString());
                return;
            case float f:
                WriteReal(json, f);
                return;
            case double d:
                WriteReal(json, d);
                return;
            case char ch:
                json.WriteStringValue(ch.ToString());
                return;
            case decimal m:
                json.WriteNumberValue(m);
                return;
            // Kept apart from the other integers because values above 9223372036854775807 would
            // overflow the Int64 conversion below.
            case ulong ul:
                json.WriteNumberValue(ul);
                return;
            case EngineObject eo:
                WriteReference(json, eo, field);
                return;
        }

        var actual = value.GetType();
        if (actual.IsPrimitive)
        {
            json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        // Matches List<> itself, not classes derived from it.
        if (value is IList list && (actual.IsArray || (actual.IsGenericType && actual.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var elementType = actual.IsArray ? actual.GetElementType()! : actual.GetGenericArguments()[0];
            json.WriteStartArray();
            foreach (var item in list)
            {
                WriteValue(json, item, elementType, depth + 1, field);
            }

            json.WriteEndArray();
            return;
        }

        // Structs pass the limit because a struct can't directly contain itself.
        if (depth >= MaxRecordDepth && !actual.IsValueType)
        {
            // Records that contain themselves would never end; the reader leaves such a record null.
            json.WriteNullValue();
            return;
        }

        WriteFields(json, value, depth + 1);
    }

    private void WriteReference(Utf8JsonWriter json, EngineObject target, FieldInfo field)
    {
        // Tested before the id lookup, because an object destroyed after numbering still has an
        // id, though its component entry would be skipped.
        if (target.IsDestroyed)
        {
            json.WriteNullValue();
            return;
        }

        if (ids.TryGetValue(target, out var id))
        {
            json.WriteStartObject();
            json.WriteNumber("ref", id);
            json.WriteEndObject();
            return;
        }

        if (target is AssetObject asset && Resources.PathOf(asset) is { } path)
        {
            json.WriteStartObject();
            json.WriteString("asset", path);
            json.WriteEndObject();
            return;
        }

        Log.Warning($"Saving {field.DeclaringType?.Name}.{field.Name}: {target} is neither in the saved tree nor a loaded asset; it is saved as null.");
        json.WriteNullValue();
    }

    private static void WriteReal(Utf8JsonWriter json, double d)
    {
        // JSON has no literal for these values and the writer throws on them, so they are saved as
        // strings.
        if (double.IsNaN(d))
        {
            json.WriteStringValue("NaN");
        }
        else if (double.IsInfinity(d))
        {
            json.WriteStringValue(d > 0 ? "Infinity" : "-Infinity");
        }
        else
        {
            json.WriteNumberValue(d);
        }
    }

    private static void WriteReal(Utf8JsonWriter json, float f)
    {
        if (float.IsFinite(f))
        {
            // Written as a float to keep the digits short: 0.1f gives 0.1, but widened to double
            // it would give 0.10000000149011612.
            json.WriteNumberValue(f);
        }
        else
        {
            WriteReal(json, (double)f);
        }
    }

    /// <summary>The field types the reader can read back; fields of other types are left out.</summary>
    private static bool IsSaved(Type type, int depth = 0)
    {
        // Depth grows only through nested arrays and lists; beyond five of them the element type
        // is accepted without a look.
        if (depth > 4)
        {
            return true;
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            // Arrays of higher rank are left out, since enumerating one would flatten its rows
            // into a single list.
            return type.GetArrayRank() == 1 && IsSaved(type.GetElementType()!, depth + 1);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSaved(type.GetGenericArguments()[0], depth + 1);
        }

        // A struct is accepted whole here; its own fields are tested one by one when it is
        // written.
        return type.IsValueType || SerializedFields.IsInlineRecord(type);
    }
}
