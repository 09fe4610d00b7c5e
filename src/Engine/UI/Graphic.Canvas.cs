using Engine.Rendering;

namespace Engine.UI;

public abstract partial class Graphic
{
    private static readonly List<Component> raycastScratch = new();
    private Canvas? canvas;
    private bool canvasKnown;
    internal CanvasDrawList? drawList;
    internal int drawIndex = -1;
    internal bool drawDirty;
    internal bool placementDirty;

    /// <summary>Set when a hit test consulted a raycast filter other than the engine's own (see the event system).</summary>
    internal static bool AskedUnknownFilter { get; set; }

    /// <summary>The nearest enabled canvas at or above this object (null outside any canvas).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!canvasKnown)
            {
                canvas = FindCanvas();
                canvasKnown = true;
            }

            return IsAlive(canvas) ? canvas : null;
        }
    }

    /// <summary>Place of this graphic in its canvas's drawing order, or -1 when it is not drawn.</summary>
    public int Depth => drawList is null ? -1 : drawIndex;

    /// <summary>The graphic's rectangle snapped to whole screen pixels when its canvas is pixel perfect.</summary>
    public Rect GetPixelAdjustedRect()
    {
        var c = Canvas;
        var r = RectTransform.Rect;
        if (c is null || c.RenderMode == CanvasRenderMode.WorldSpace || c.ScaleFactor == 0f || !c.PixelPerfect)
        {
            return r;
        }

        var min = PixelAdjustPoint(new Vector2(r.xMin, r.yMin));
        var max = PixelAdjustPoint(new Vector2(r.xMax, r.yMax));
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>A local point moved onto the nearest screen pixel when the canvas is pixel perfect.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var c = Canvas;
        if (c is null || c.RenderMode == CanvasRenderMode.WorldSpace || c.ScaleFactor == 0f || !c.PixelPerfect)
        {
            return point;
        }

        // Screen-space canvases put screen pixels in world units, so rounding in world space is rounding to pixels.
        var world = Transform.TransformPoint(new Vector3(point.x, point.y, 0f));
        var snapped = new Vector3(MathF.Round(world.x), MathF.Round(world.y), world.z);
        var local = Transform.InverseTransformPoint(snapped);
        return new Vector2(local.x, local.y);
    }

    /// <summary>
    /// Whether a pointer hit here may land on this graphic, asked of the raycast filters on the object and
    /// its ancestors (canvas groups included) up to a canvas that sorts on its own.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var ignoreParentGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            raycastScratch.Clear();
            t.SceneObject.GetComponents(raycastScratch);
            for (var i = 0; i < raycastScratch.Count; i++)
            {
                var component = raycastScratch[i];
                if (component is Canvas { OverrideSorting: true, IsActiveAndEnabled: true })
                {
                    stop = true;
                }

                if (component is not ICanvasRaycastFilter filter)
                {
                    continue;
                }

                if (component is Behaviour { IsActiveAndEnabled: false })
                {
                    continue;
                }

                var test = true;
                if (component is CanvasGroup group)
                {
                    if (!ignoreParentGroups && group.IgnoreParentGroups)
                    {
                        ignoreParentGroups = true;
                    }
                    else
                    {
                        test = !ignoreParentGroups;
                    }
                }

                // The event system may keep a hit while nothing changed; an answer from code it does not
                // know may change without telling, so such a hit is asked again every frame.
                if (test && component is not CanvasGroup && component.GetType() != typeof(RectMask))
                {
                    AskedUnknownFilter = true;
                }

                if (test && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    raycastScratch.Clear();
                    return false;
                }
            }

            raycastScratch.Clear();
            if (stop)
            {
                return true;
            }
        }

        return true;
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    private void ForgetCanvas()
    {
        canvasKnown = false;
        canvas = null;
    }

    private void JoinCanvas()
    {
        var c = Canvas;
        if (c is null)
        {
            return;
        }

        var list = c.SortingCanvas.DrawList;
        drawList = list;
        list.OrderChanged();
    }

    private void LeaveCanvas()
    {
        if (drawList is null)
        {
            return;
        }

        drawList.OrderChanged();
        drawList = null;
        drawIndex = -1;
    }

    /// <summary>Tells the draw list that this graphic's entry must be read again (mesh, material, alpha).</summary>
    protected void DrawStateChanged()
    {
        if (drawList is not null && !drawDirty)
        {
            drawDirty = true;
            if (!placementDirty)
            {
                drawList.Queue(this);
            }
        }
    }

    /// <summary>The graphic moved on screen: only its placement in the draw list is read again.</summary>
    internal void PlacementChanged()
    {
        if (drawList is not null && !placementDirty)
        {
            placementDirty = true;
            if (!drawDirty)
            {
                drawList.Queue(this);
            }
        }
    }
}
