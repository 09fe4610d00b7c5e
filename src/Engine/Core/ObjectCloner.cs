/*
 * Clones in two passes that share one source-to-copy map. The first walks the hierarchy, creating
 * inactive objects and components and recording each pair. The second fills the components' saved
 * fields, looking up every engine object reference in that map. The order matters because a field
 * may refer to an object anywhere in the tree, so all copies must exist before any field is
 * filled. Parenting and the root's active state come last.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Copies scene object trees: every object, component and saved field. References into the copied tree
/// point at the copies; references elsewhere (assets, other objects) are kept. Creation hooks run once
/// the whole copy is filled in, as for objects loaded from a template.
/// </summary>
internal static class ObjectCloner
{
    private const int MaxRecordDepth = 10;

    internal static SceneObject CloneTree(SceneObject original, Transform? parent, bool worldPositionStays) =>
        CloneTree(original, parent, worldPositionStays, out _);

    /// <summary>Copies the component's whole object and returns the copy of that component.</summary>
    internal static Component CloneComponentOwner(Component c, Transform? parent, bool worldPositionStays)
    {
        // The component must not be destroyed: destroyed ones are skipped in the copy and have no
        // entry in the map.
        CloneTree(c.SceneObject, parent, worldPositionStays, out var map);
        return (Component)map[c];
    }

    private static SceneObject CloneTree(SceneObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keyed by reference, so two engine objects that compare equal still keep separate copies.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        foreach (var (source, target) in map)
        {
            if (source is Component sc && target is Component tc)
            {
                CopyFields(sc, tc, map);
            }
        }

        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }

        // The root stays inactive until here, while its children got their own active flags during
        // the structure pass.
        copy.SetActiveAfterLoad(original.ActiveSelf);
        return copy;
    }

    /// <summary>Builds the copy's objects and components (inactive, no hooks), recording the mapping.</summary>
    private static SceneObject CopyStructure(SceneObject source, Dictionary<EngineObject, EngineObject> map, Transform? parent = null)
    {
        // Only the root call has no parent, so cloning "Door" with child "Handle" gives
        // "Door(Clone)" and "Handle".
        var copy = SceneObject.CreateForLoad(source.Name + (parent is null ? "(Clone)" : string.Empty), source.Transform.GetType());
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // The transform came with the new object and is already mapped; attaching another
            // would duplicate it.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachNew(cc);
            map[c] = cc;
        }

        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).SceneObject;
            var childCopy = CopyStructure(child, map, copy.Transform);
            childCopy.SetActiveAfterLoad(child.ActiveSelf);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map, depth));
        }

        if (target is Component component)
        {
            // Runs per component, so other components of the copy may still be unfilled at this
            // point.
            component.OnFieldsLoaded();
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // A reference outside the cloned tree has no entry and is kept as it is.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (type.IsArray)
        {
            var array = (Array)value;
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map, depth), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map, depth));
            }

            return list;
        }

        // Each nested record adds one to the depth, while arrays and lists pass it on unchanged.
        // Records at depths 0 to 9 are copied; one at depth 10 falls through and is shared with
        // the source, which also ends a cycle of records.
        if (SerializedFields.IsInlineRecord(type) && depth < MaxRecordDepth)
        {
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, record, map, depth + 1);
            return record;
        }

        return value;
    }
}
