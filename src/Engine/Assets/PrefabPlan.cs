using System.Reflection;

namespace Engine;

/// <summary>
/// A template or scene file after reading and checking: every object, component and field value is known
/// to fit, so building cannot fail half-way on bad data. References are slot numbers filled while building.
/// </summary>
internal sealed class PrefabPlan
{
    internal PrefabPlan(string file, List<ObjectPlan> objects, int slotCount)
    {
        File = file;
        Objects = objects;
        SlotCount = slotCount;
    }

    internal string File { get; }

    /// <summary>Objects parents first, children in sibling order.</summary>
    internal List<ObjectPlan> Objects { get; }

    internal int SlotCount { get; }

    /// <summary>The assets its fields name, each once, in the order the file names them.</summary>
    internal IReadOnlyList<AssetObject> Assets { get; init; } = [];

    /// <summary>Builds the tree(s) inactive, fills fields, runs the after-load hooks, then activates; returns the roots.</summary>
    internal List<SceneObject> Build(Transform? parent, bool worldPositionStays, string rootSuffix = "")
    {
        var slots = new EngineObject?[SlotCount];
        var built = new SceneObject[Objects.Count];
        var roots = new List<SceneObject>();
        try
        {
            for (var i = 0; i < Objects.Count; i++)
            {
                var o = Objects[i];
                var so = SceneObject.CreateForLoad(o.ParentIndex < 0 ? o.Name + rootSuffix : o.Name, o.Transform.Type);
                so.Layer = o.Layer;
                so.Tag = o.Tag;
                built[i] = so;
                slots[o.Slot] = so;
                slots[o.Transform.Slot] = so.Transform;
                if (o.ParentIndex < 0)
                {
                    roots.Add(so);
                }

                foreach (var c in o.Components)
                {
                    var component = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
                    so.AttachLoadedComponent(component);
                    slots[c.Slot] = component;
                }
            }

            for (var i = 0; i < Objects.Count; i++)
            {
                var o = Objects[i];
                Fill(built[i].Transform, o.Transform.Fields, slots);
                foreach (var c in o.Components)
                {
                    Fill(slots[c.Slot]!, c.Fields, slots);
                }
            }

            for (var i = 0; i < Objects.Count; i++)
            {
                built[i].Transform.OnFieldsLoaded();
                foreach (var c in Objects[i].Components)
                {
                    ((Component)slots[c.Slot]!).OnFieldsLoaded();
                }
            }
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or InvalidCastException or ArgumentException or MemberAccessException)
        {
            foreach (var so in roots.Concat(built.Where(b => b is not null && b.Transform.Parent is null)).Distinct())
            {
                EngineObject.DestroyImmediate(so);
            }

            throw new PrefabFormatException(File, "$", $"building the objects failed: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}", e);
        }

        for (var i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o.ParentIndex >= 0)
            {
                built[i].Transform.SetParent(built[o.ParentIndex].Transform, worldPositionStays: false);
            }
        }

        // Children first get their own flags; the roots' activation then runs creation hooks over the whole tree.
        for (var i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].ParentIndex >= 0)
            {
                built[i].SetActiveAfterLoad(Objects[i].Active);
            }
        }

        foreach (var root in roots)
        {
            var index = Array.IndexOf(built, root);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }

            root.SetActiveAfterLoad(Objects[index].Active);
        }

        return roots;
    }

    private static void Fill(object target, List<FieldPlan> fields, EngineObject?[] slots)
    {
        foreach (var f in fields)
        {
            f.Field.SetValue(target, f.Build(slots));
        }
    }
}

/// <summary>One object of a plan.</summary>
internal sealed record ObjectPlan(string Name, bool Active, int Layer, string Tag, int ParentIndex, int Slot, ComponentPlan Transform, List<ComponentPlan> Components);

/// <summary>A component (or the transform) of a plan with its field values.</summary>
internal sealed record ComponentPlan(Type Type, int Slot, List<FieldPlan> Fields);

/// <summary>A field and the code that makes its value from the built objects.</summary>
internal sealed record FieldPlan(FieldInfo Field, Func<EngineObject?[], object?> Build);
