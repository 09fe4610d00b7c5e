using Engine.Rendering;

namespace Engine;

public partial class Transform
{
    /// <summary>The parent, or null at the root of the scene.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The topmost ancestor (this one at the root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    internal Transform[] ChildSnapshot() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    /// <summary>A rented copy of the children, for walks that hooks may disturb; dispose it.</summary>
    internal RentedCopy<Transform> ChildCopy() => new(children);

    /// <summary>True when this is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local one recomputed.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent || IsDestroyed)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot put \"{Name}\" under \"{newParent.Name}\": that would make it its own ancestor.");
            return;
        }

        var so = SceneObject;
        BroadcastToSubtree(static c => c.OnBeforeTransformParentChanged());

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = parent;
        if (oldParent is null)
        {
            so.Scene.RemoveRoot(so);
        }
        else
        {
            oldParent.children.Remove(this);
        }

        parent = newParent;
        if (newParent is null)
        {
            so.Scene.AddRoot(so);
        }
        else
        {
            newParent.children.Add(this);
            if (newParent.SceneObject.Scene != so.Scene)
            {
                SceneManager.SetSceneOfTree(so, newParent.SceneObject.Scene);
            }
        }

        worldDirty = false;
        Invalidate();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.x, ps.x), Divide(worldScale.y, ps.y), Divide(worldScale.z, ps.z));
            worldDirty = false;
            Invalidate();
        }

        FrameChanges.Mark();
        OnParentChanged();
        oldParent?.Notify(static c => c.OnTransformChildrenChanged());
        newParent?.Notify(static c => c.OnTransformChildrenChanged());
        BroadcastToSubtree(static c => c.OnTransformParentChanged());
        so.RefreshActivation();
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Rectangle transforms recompute their parent-relative rectangle here.</summary>
    internal virtual void OnParentChanged()
    {
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => parent is null ? SceneObject.Scene.IndexOfRoot(SceneObject) : parent.children.IndexOf(this);

    /// <summary>Moves this object to a place among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }

        var list = parent.children;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
        {
            return;
        }

        list.RemoveAt(current);
        list.Insert(index, this);
        parent.Notify(static c => c.OnTransformChildrenChanged());
        OnSiblingOrderChanged();
    }

    /// <summary>Canvases re-sort their graphics here.</summary>
    internal virtual void OnSiblingOrderChanged()
    {
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a "a/b/c" path of child names (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walked over spans of the path: item renderers look children up every time an item is filled.
        var current = this;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves every child to the scene root.</summary>
    public void DetachChildren()
    {
        foreach (var child in ChildSnapshot())
        {
            child.SetParent(null);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        var oldParent = parent;
        if (oldParent is null)
        {
            return;
        }

        oldParent.children.Remove(this);
        parent = null;
        oldParent.Notify(static c => c.OnTransformChildrenChanged());
    }

    /// <summary>Hands placement, parent and children to a transform of another kind on the same object.</summary>
    internal void HandOverTo(Transform replacement)
    {
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.parent = parent;
        if (parent is not null)
        {
            parent.children[parent.children.IndexOf(this)] = replacement;
        }

        foreach (var child in children)
        {
            child.parent = replacement;
            replacement.children.Add(child);
        }

        children.Clear();
        parent = null;
        RunDisable();
        MarkDeadWithObject();
        replacement.worldDirty = false;
        replacement.Invalidate();
        replacement.OnLocalPositionAssigned();
    }

    private void Notify(Action<Component> hook)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in SceneObject.Components.ToArray())
        {
            if (!c.IsDestroyed && c.IsAwakened)
            {
                c.CallHook(hook);
            }
        }
    }

    private void BroadcastToSubtree(Action<Component> hook)
    {
        Notify(hook);
        foreach (var child in ChildSnapshot())
        {
            child.BroadcastToSubtree(hook);
        }
    }
}
