/*
 * Turns the JSON text of a template or scene into a PrefabPlan in two passes over its objects. The
 * first pass declares ids, resolves parents and component types, and hands out slot numbers; the
 * second compiles each saved field value into a delegate that yields the value when the plan is
 * built. Compile picks the reader by the field's declared type and calls itself for array items,
 * list items and record fields. One reader serves one file and gathers ids, assets and the slot
 * count as it goes, while the type cache is shared by all readers. Faults found by the checks are
 * thrown as the exception Fail makes, with the JSON path reached so far.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a template or scene file into a <see cref="PrefabPlan"/>, checking everything (JSON, types, ids,
/// every field value) before any object exists, so a bad file builds nothing.
/// </summary>
internal sealed class PrefabReader
{
    /// <summary>
    /// Limits how deep arrays, lists and records nest within one field: the field's own value is
    /// depth 0, depth 32 still passes and 33 is refused.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Static and shared between reads, hence concurrent. A null entry stands for a failed search,
    /// which FindType repeats rather than trusts.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> typeCache = new(StringComparer.Ordinal);
    private static readonly Func<EngineObject?[], object?> NullBuilder = _ => null;

    private readonly string file;
    /// <summary>
    /// Objects, transforms and components share one id space, so a reference needs only a number;
    /// the type kept here lets CompileReference check it against the field.
    /// </summary>
    private readonly Dictionary<int, (int Slot, Type Type)> ids = new();
    /// <summary>
    /// Holds object ids only, so a parent entry that names a component's id is refused.
    /// </summary>
    private readonly Dictionary<int, int> objectIndexById = new();
    private readonly List<AssetObject> assets = new();
    /// <summary>
    /// The next free slot. Its final value becomes the plan's SlotCount and so the length of the
    /// array that the delegates index.
    /// </summary>
    private int slotCount;

    private PrefabReader(string file) => this.file = file;

    internal static PrefabPlan Read(string json, string file, bool singleRoot)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new PrefabFormatException(file, $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + e.Message, e);
        }

        using (doc)
        {
            // The elements die with the document on return, so all values must be read out by
            // then. The delegates hold plain values and slot numbers, not JsonElements.
            return new PrefabReader(file).ReadRoot(doc.RootElement, singleRoot);
        }
    }

    private PrefabPlan ReadRoot(JsonElement root, bool singleRoot)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw Fail("$", "expected an object with an \"objects\" array");
        }

        var entries = objects.EnumerateArray().ToList();
        // What the first pass learned of each object, with the fields still as raw JSON because
        // their references may point to ids declared further down.
        var shells = new List<(JsonElement Entry, string Path, string Name, bool Active, int Layer, string Tag, int Parent, int Slot, (JsonElement Fields, string Path, Type Type, int Slot) Transform, List<(JsonElement Fields, string Path, Type Type, int Slot)> Components)>();

        // First pass: objects, their types and ids, so references can be checked in the second pass.
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var path = $"$.objects[{i}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "expected an object");
            }

            var id = RequiredInt(e, "id", path);
            // Slots are given in reading order: a first object with a transform and two components
            // takes 0 for itself, 1 for the transform, then 2 and 3.
            var slot = Declare(id, typeof(SceneObject), path + ".id");
            // Entered before the parent is looked up, so an object naming itself is found; the
            // parent == i test below then refuses it. Ids of later objects are not in the map yet,
            // which enforces parents first and rules out cycles.
            objectIndexById[id] = i;
            var parent = -1;
            if (e.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                var parentId = Int(p, path + ".parent");
                if (!objectIndexById.TryGetValue(parentId, out parent) || parent == i)
                {
                    throw Fail(path + ".parent", $"no earlier object has id {parentId} (parents come before their children)");
                }
            }

            var transform = ReadComponentShell(e, "transform", path + ".transform", isTransform: true);
            var components = new List<(JsonElement, string, Type, int)>();
            if (e.TryGetProperty("components", out var cs))
            {
                if (cs.ValueKind != JsonValueKind.Array)
                {
                    throw Fail(path + ".components", "expected an array");
                }

                var k = 0;
                foreach (var c in cs.EnumerateArray())
                {
                    components.Add(ReadComponentShell(c, null, $"{path}.components[{k++}]", isTransform: false));
                }
            }

            shells.Add((e, path, OptionalString(e, "name", path, string.Empty), OptionalBool(e, "active", path, true), OptionalIntValue(e, "layer", path, 0), OptionalString(e, "tag", path, "Untagged"), parent, slot, transform, components));
        }

        if (shells.Count == 0)
        {
            throw Fail("$.objects", "holds no object");
        }

        // All objects but one must have a parent. Parents -1, 0, 1 give 2 of 3 and pass; -1, -1, 0
        // give 1 of 3 and fail.
        if (singleRoot && shells.Count(s => s.Parent >= 0) != shells.Count - 1)
        {
            throw Fail("$.objects", "a template has exactly one root object (the first), every other object names its parent");
        }

        if (singleRoot && shells[0].Parent >= 0)
        {
            throw Fail("$.objects[0].parent", "the first object of a template is its root and has no parent");
        }

        var plans = new List<ObjectPlan>();
        // Second pass: every id is declared by now, so a field may refer to an object that comes
        // later in the file.
        foreach (var s in shells)
        {
            var transform = new ComponentPlan(s.Transform.Type, s.Transform.Slot, ReadFields(s.Transform.Fields, s.Transform.Type, s.Transform.Path + ".fields"));
            // ToList runs the field checks here; a lazy sequence would put them off until after
            // the document is disposed.
            var components = s.Components.Select(c => new ComponentPlan(c.Type, c.Slot, ReadFields(c.Fields, c.Type, c.Path + ".fields"))).ToList();
            plans.Add(new ObjectPlan(s.Name, s.Active, s.Layer, s.Tag, s.Parent, s.Slot, transform, components));
        }

        return new PrefabPlan(file, plans, slotCount) { Assets = assets };
    }

    /// <summary>
    /// Checks a component's type, declares its id and returns its fields unread for the second
    /// pass. With a null property the owner is itself the component entry; otherwise the entry is
    /// looked up under that name in the owner.
    /// </summary>
    private (JsonElement Fields, string Path, Type Type, int Slot) ReadComponentShell(JsonElement owner, string? property, string path, bool isTransform)
    {
        JsonElement e;
        if (property is null)
        {
            e = owner;
        }
        else if (!owner.TryGetProperty(property, out e) || e.ValueKind == JsonValueKind.Null)
        {
            // No saved transform: a plain one at the origin, which nothing in the file refers to.
            return (default, path, typeof(Transform), slotCount++);
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "expected an object");
        }

        var typeName = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Fail(path + ".type", "expected the component's type name");
        var type = FindType(typeName);
        if (type is null)
        {
            throw Fail(path + ".type", $"unknown component type \"{typeName}\"");
        }

        // The two places do not mix: "transform" takes only Transform or a subclass, and
        // "components" takes any other Component, since building creates each object's transform
        // together with the object.
        if (isTransform ? !typeof(Transform).IsAssignableFrom(type) : !typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
        {
            throw Fail(path + ".type", isTransform ? $"{typeName} is not a transform type" : $"{typeName} is not a component type (transforms go under \"transform\")");
        }

        // A non-public constructor is enough, as the plan creates components with nonPublic set.
        // Checking here keeps that failure out of the build.
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw Fail(path + ".type", $"{typeName} cannot be created (abstract or without a parameterless constructor)");
        }

        // The id is optional. Without one the component still gets a slot, which the plan needs to
        // fill its fields, but no reference can name it.
        var slot = e.TryGetProperty("id", out var idElement) && idElement.ValueKind != JsonValueKind.Null
            ? Declare(Int(idElement, path + ".id"), type, path + ".id")
            : slotCount++;
        var fields = e.TryGetProperty("fields", out var f) ? f : default;
        // Undefined means the key is absent, which is accepted; a written null is refused.
        if (fields.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
        {
            throw Fail(path + ".fields", "expected an object");
        }

        return (fields, path, type, slot);
    }

    /// <summary>
    /// Goes through the type's saved fields, not the JSON's keys. A key that matches no field is
    /// therefore ignored, and a field without a key gets no FieldPlan and keeps the value it had
    /// after creation.
    /// </summary>
    private List<FieldPlan> ReadFields(JsonElement fields, Type type, string path)
    {
        var result = new List<FieldPlan>();
        // Covers both a component without "fields" and the default element of a transform that was
        // not saved.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            return result;
        }

        foreach (var field in SerializedFields.Of(type))
        {
            if (TryGetSaved(fields, field, out var name, out var value))
            {
                result.Add(new FieldPlan(field, Compile(value, field.FieldType, $"{path}.{name}", 0)));
            }
        }

        return result;
    }

    /// <summary>The saved value of a field under its name, or else under a former name.</summary>
    private static bool TryGetSaved(JsonElement fields, FieldInfo field, out string name, out JsonElement value)
    {
        // The current name wins when the file holds both it and a former one.
        name = field.Name;
        if (fields.TryGetProperty(name, out value))
        {
            return true;
        }

        foreach (var former in SerializedFields.FormerNames(field))
        {
            if (fields.TryGetProperty(former, out value))
            {
                // Hands back the key really found, so that a fault's path points at text that is
                // in the file.
                name = former;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Checks a value against its declared type now and returns the code that yields it later.
    /// Simple values are read once and returned as they are; arrays, lists and records are made
    /// anew on each call, so trees built from one plan do not share them. The order of tests
    /// matters: float, double and bool are primitives too, and nullable and decimal are value types
    /// that would otherwise end up in CompileRecord.
    /// </summary>
    private Func<EngineObject?[], object?> Compile(JsonElement e, Type type, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fail(path, "values nest too deeply");
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            // Unwrapping is not nesting, so depth stays the same. A boxed inner value can be set
            // on a nullable field directly.
            return e.ValueKind == JsonValueKind.Null ? NullBuilder : Compile(e, inner, path, depth);
        }

        if (type == typeof(string))
        {
            var s = e.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => e.GetString(),
                _ => throw Fail(path, "expected a string"),
            };
            return _ => s;
        }

        if (type == typeof(bool))
        {
            object b = e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, "expected true or false"),
            };
            return _ => b;
        }

        if (type.IsEnum)
        {
            var v = ReadEnum(e, type, path);
            return _ => v;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            var d = ReadReal(e, path);
            // The cast to object keeps the two branches apart. Without it the float would widen
            // back to double, and reflection refuses to set a boxed double on a float field.
            object v = type == typeof(float) ? (object)(float)d : d;
            return _ => v;
        }

        if (type.IsPrimitive)
        {
            var v = ReadInteger(e, type, path);
            return _ => v;
        }

        if (type == typeof(decimal))
        {
            var v = e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : throw Fail(path, "expected a number");
            return _ => v;
        }

        // References must be caught before the record case, so that an engine object is linked by
        // slot or asset and not built inline from its fields.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return CompileReference(e, type, path);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var items = CompileItems(e, elementType, path, depth);
            return slots =>
            {
                // A saved null array becomes an empty one, not null; lists below do the same.
                if (items is null)
                {
                    return Array.CreateInstance(elementType, 0);
                }

                var array = Array.CreateInstance(elementType, items.Length);
                for (var i = 0; i < items.Length; i++)
                {
                    array.SetValue(items[i](slots), i);
                }

                return array;
            };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = CompileItems(e, type.GetGenericArguments()[0], path, depth);
            return slots =>
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items ?? [])
                {
                    list.Add(item(slots));
                }

                return list;
            };
        }

        if (type.IsValueType || SerializedFields.IsInlineRecord(type))
        {
            return CompileRecord(e, type, path, depth);
        }

        throw Fail(path, $"fields of type {type.Name} are not saved in templates");
    }

    private Func<EngineObject?[], object?>[]? CompileItems(JsonElement e, Type elementType, string path, int depth)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, "expected an array");
        }

        var i = 0;
        // ToArray runs the checks now, while the document is open, and in order, so that i gives
        // the right index in each path.
        return e.EnumerateArray().Select(item => Compile(item, elementType, $"{path}[{i++}]", depth + 1)).ToArray();
    }

    private Func<EngineObject?[], object?> CompileRecord(JsonElement e, Type type, string path, int depth)
    {
        // Null is a value for classes only; for a struct it falls through to the error below.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return NullBuilder;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object ({type.Name})");
        }

        // Structs are left out because they can be created without a declared constructor.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw Fail(path, $"{type.Name} has no parameterless constructor");
        }

        var fields = new List<(FieldInfo Field, Func<EngineObject?[], object?> Build)>();
        foreach (var field in SerializedFields.Of(type))
        {
            if (TryGetSaved(e, field, out var name, out var value))
            {
                fields.Add((field, Compile(value, field.FieldType, $"{path}.{name}", depth + 1)));
            }
        }

        // Runs once per build, so each tree gets its own record. Fields missing from the JSON keep
        // what the constructor gave them.
        return slots =>
        {
            // A boxed struct is filled in place; the box is copied into the field that receives it.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (field, build) in fields)
            {
                field.SetValue(record, build(slots));
            }

            return record;
        };
    }

    /// <summary>
    /// Accepts null, a "ref" to an id in this file or an "asset" path; "ref" wins if both are
    /// present.
    /// </summary>
    private Func<EngineObject?[], object?> CompileReference(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return NullBuilder;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "expected null, {\"ref\": id} or {\"asset\": \"path\"}");
        }

        if (e.TryGetProperty("ref", out var r))
        {
            var id = Int(r, path + ".ref");
            if (!ids.TryGetValue(id, out var target))
            {
                throw Fail(path + ".ref", $"no object or component in the file has id {id}");
            }

            // Uses the type declared in the first pass, so a mismatch is reported with its path
            // here instead of failing when the field is set during the build.
            if (!type.IsAssignableFrom(target.Type))
            {
                throw Fail(path + ".ref", $"id {id} is a {target.Type.Name}, the field needs a {type.Name}");
            }

            var slot = target.Slot;
            // Only the slot number is captured, since each build has its own objects.
            // PrefabPlan.Build creates all of them before it fills any field, so the slot is
            // occupied by then.
            return slots => slots[slot];
        }

        if (e.TryGetProperty("asset", out var a))
        {
            if (a.ValueKind != JsonValueKind.String)
            {
                throw Fail(path + ".asset", "expected a resource path");
            }

            // The field must be of an asset type or of a base type of AssetObject. In the second
            // case the load below asks for a plain AssetObject.
            if (!typeof(AssetObject).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(AssetObject)))
            {
                throw Fail(path, $"a {type.Name} field cannot hold an asset");
            }

            // Loaded once while reading, so all trees built from the plan share this asset. A null
            // result is kept and becomes the field's value.
            var asset = Resources.Load(a.GetString()!, typeof(AssetObject).IsAssignableFrom(type) ? type : typeof(AssetObject));
            if (asset is not null && !assets.Contains(asset))
            {
                assets.Add(asset);
            }

            return _ => asset;
        }

        throw Fail(path, "expected null, {\"ref\": id} or {\"asset\": \"path\"}");
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            // Enum.TryParse also takes numeric text such as "3" or "-3", which the digit test
            // turns away. An empty name already fails the parse, so indexing [0] is not reached
            // for it.
            if (Enum.TryParse(type, name, ignoreCase: false, out var value) && !char.IsDigit(name.TrimStart('-')[0]))
            {
                return value!;
            }

            throw Fail(path, $"\"{name}\" is not a value of {type.Name}");
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var number))
        {
            // A number is taken as it is, without checking that a member has that value.
            return Enum.ToObject(type, number);
        }

        throw Fail(path, $"expected a name of {type.Name}");
    }

    private double ReadReal(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.GetDouble();
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            // JSON has no number literal for these three values, so they are spelled as strings;
            // other text is refused.
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw Fail(path, "expected a number");
    }

    private object ReadInteger(JsonElement e, Type type, string path)
    {
        // Char is a primitive and so arrives here. It needs exactly one UTF-16 unit: an emoji made
        // of two is refused, and so is a value that is not a string, by way of the empty fallback.
        if (type == typeof(char))
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
            return s.Length == 1 ? s[0] : throw Fail(path, "expected a one-character string");
        }

        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, "expected a number");
        }

        try
        {
            // Reads at 64 bits and lets ChangeType narrow with a range check: 300 for a byte, or
            // -1 for a uint, overflows and is reported as out of range.
            if (e.TryGetInt64(out var l))
            {
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }

            // Reached by whole numbers above long.MaxValue, which only an unsigned 64-bit field
            // can hold.
            if (e.TryGetUInt64(out var u))
            {
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            throw Fail(path, $"{e.GetRawText()} is out of range for {type.Name}");
        }

        // Left for numbers such as 1.5 and for those too large for 64 bits.
        throw Fail(path, $"expected a whole number ({type.Name})");
    }

    /// <summary>
    /// Gives an id the next slot and returns that slot. The map takes the count before the
    /// increment, so both agree.
    /// </summary>
    private int Declare(int id, Type type, string path)
    {
        if (ids.ContainsKey(id))
        {
            throw Fail(path, $"id {id} is used twice");
        }

        ids[id] = (slotCount, type);
        return slotCount++;
    }

    private int RequiredInt(JsonElement e, string name, string path) =>
        e.TryGetProperty(name, out var v) ? Int(v, $"{path}.{name}") : throw Fail($"{path}.{name}", "missing");

    /// <summary>
    /// A fraction and a number beyond 32 bits, such as 3000000000, get the same error.
    /// </summary>
    private int Int(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Fail(path, "expected a whole number");

    /// <summary>
    /// The fallback is for an absent key only; a written null is an error, here and in the two
    /// methods below.
    /// </summary>
    private int OptionalIntValue(JsonElement e, string name, string path, int fallback) =>
        e.TryGetProperty(name, out var v) ? Int(v, $"{path}.{name}") : fallback;

    private string OptionalString(JsonElement e, string name, string path, string fallback) =>
        !e.TryGetProperty(name, out var v) ? fallback : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"{path}.{name}", "expected a string");

    private bool OptionalBool(JsonElement e, string name, string path, bool fallback) =>
        !e.TryGetProperty(name, out var v) ? fallback : v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"{path}.{name}", "expected true or false"),
        };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// inside conditionals and switches.
    /// </summary>
    private PrefabFormatException Fail(string path, string problem) => new(file, path, problem);

    /// <summary>A type by full name from any loaded assembly.</summary>
    internal static Type? FindType(string fullName)
    {
        // A cached null does not count as a hit and leads to a new search.
        if (typeCache.TryGetValue(fullName, out var cached) && cached is not null)
        {
            return cached;
        }

        // Misses are not cached for good: the assembly holding the type may be loaded later (hot-update code).
        var found = AppDomain.CurrentDomain.GetAssemblies().Select(a => TypeIn(a, fullName)).FirstOrDefault(t => t is not null);
        // The first assembly that has the name decides, and a type found stays the answer for
        // later reads.
        typeCache[fullName] = found;
        return found;
    }

    private static Type? TypeIn(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (ArgumentException)
        {
            // The runtime refuses some names outright whatever throwOnError says (an empty one); such a name is
            // simply no type the file can use.
            return null;
        }
    }
}
