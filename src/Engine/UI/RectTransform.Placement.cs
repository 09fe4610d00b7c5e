/*
 * Turns the anchors, pivot, anchored position and size delta into a cached rectangle and a local
 * position, and keeps the two forms in step. UpdateRect works from parent to child: it writes the
 * position, stores the rectangle and, if that changed, calls the size hook and recurses. A local
 * position assigned elsewhere arrives in OnLocalPositionAssigned, which solves for the anchored
 * position instead; the placing flag tells the two apart.
 */
namespace Engine.UI;

public sealed partial class RectTransform
{
    private static readonly Action<Component> dimensionsHook = static c => c.OnRectTransformDimensionsChange();

    /// <summary>
    /// Without a rectangle parent the anchors contribute nothing, so the size is the size delta
    /// alone.
    /// </summary>
    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : Rect.Zero;

    private Vector2 ParentSize() => ParentRect().size;

    /// <summary>
    /// Recomputes the rectangle and the local position from the anchors; when the rectangle changed,
    /// runs the size hook here and on every child rectangle, which depends on this one.
    /// </summary>
    private void UpdateRect()
    {
        if (IsDestroyed)
        {
            return;
        }

        var parentRect = ParentRect();
        var span = anchorMax - anchorMin;
        // Parent width 200, anchors 0.25 to 0.75 and size delta 10 give 200 * 0.5 + 10 = 110; with
        // pivot 0.5, xMin is -55.
        var size = Vector2.Scale(parentRect.size, span) + sizeDelta;
        var newRect = new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
        var reference = parentRect.position + Vector2.Scale(parentRect.size, anchorMin + Vector2.Scale(span, pivot));

        var local = LocalPosition;
        var x = reference.x + anchoredPosition.x;
        var y = reference.y + anchoredPosition.y;
        if (local.x != x || local.y != y)
        {
            SetLocal(new Vector3(x, y, local.z));
        }

        // The rectangle is relative to the pivot, so a pure move leaves it equal and stops here.
        // It is stored before the hooks run, so they read the new size.
        var changed = !rectKnown || newRect != rect;
        rect = newRect;
        rectKnown = true;
        if (!changed)
        {
            return;
        }

        NotifyDimensionsChanged();
        for (var i = 0; i < ChildCount; i++)
        {
            // A child not yet computed is skipped; its first Rect read computes it.
            if (GetChild(i) is RectTransform child && child.rectKnown)
            {
                child.UpdateRect();
            }
        }
    }

    private void SetLocal(Vector3 value)
    {
        placing = true;
        try
        {
            LocalPosition = value;
        }
        finally
        {
            // Reset even when the assignment throws, or later outside moves would be ignored.
            placing = false;
        }
    }

    private void NotifyDimensionsChanged()
    {
        var so = SceneObjectOrNull;
        if (so is null || !so.ActiveInHierarchy)
        {
            return;
        }

        var components = so.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.IsAwakened)
            {
                c.CallHook(dimensionsHook);
            }
        }
    }

    private SceneObject? SceneObjectOrNull => IsAttached ? SceneObject : null;

    internal override void OnLocalPositionAssigned()
    {
        if (placing)
        {
            return;
        }

        // Code that moves the object by its local position moves the anchored position with it.
        var parentRect = ParentRect();
        var span = anchorMax - anchorMin;
        var reference = parentRect.position + Vector2.Scale(parentRect.size, anchorMin + Vector2.Scale(span, pivot));
        var local = LocalPosition;
        // Inverts the position step of UpdateRect; the size does not depend on it.
        anchoredPosition = new Vector2(local.x - reference.x, local.y - reference.y);
    }

    /// <summary>Only the graphics that moved have their draw entries read again, not every canvas's.</summary>
    internal override void OnInvalidated()
    {
        var so = SceneObjectOrNull;
        if (so is null)
        {
            return;
        }

        var components = so.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g)
            {
                g.PlacementChanged();
            }
        }
    }

    internal override void OnParentChanged()
    {
        UpdateRect();
        Canvas.NotifyHierarchyChanged(this);
    }

    internal override void OnSiblingOrderChanged() => Canvas.NotifyHierarchyChanged(this);

    internal override void AfterFieldsLoaded()
    {
        base.AfterFieldsLoaded();
        // Forces the hooks to run even if the loaded values give the same rectangle.
        rectKnown = false;
        UpdateRect();
    }
}
