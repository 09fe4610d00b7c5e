namespace Engine.UI;

public sealed partial class EventSystem
{
    private readonly List<Canvas> canvasScratch = new();

    /// <summary>
    /// Every graphic under the pointer, front first: overlay canvases before the others, canvases by
    /// their sorting (layer, then order, then age), graphics within a canvas by drawing depth. A graphic
    /// counts once it has been drawn (it has a depth), when it is a raycast target, not culled by a mask,
    /// its rectangle (less its padding) holds the point and no raycast filter on it or above refuses.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        canvasScratch.Clear();
        var sorted = Canvas.SortedCanvases;
        for (var pass = 0; pass < 2; pass++)
        {
            // Overlay canvases draw after everything a camera draws, so they are hit first.
            var overlay = pass == 0;
            for (var i = sorted.Count - 1; i >= 0; i--)
            {
                var c = sorted[i];
                if ((c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) == overlay)
                {
                    canvasScratch.Add(c);
                }
            }
        }

        for (var i = 0; i < canvasScratch.Count; i++)
        {
            RaycastCanvas(canvasScratch[i], eventData.Position, results);
        }

        canvasScratch.Clear();
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.Index = i;
            results[i] = r;
        }
    }

    private static readonly Dictionary<Type, bool> ownHitTests = new();

    /// <summary>True for graphics with a hit test of their own, whose answers the event system cannot watch.</summary>
    private static bool OverridesRaycast(Type type)
    {
        if (!ownHitTests.TryGetValue(type, out var own))
        {
            var method = type.GetMethod(nameof(Graphic.Raycast), [typeof(Vector2), typeof(Rendering.Camera)]);
            own = method is not null && method.DeclaringType != typeof(Graphic);
            ownHitTests[type] = own;
        }

        return own;
    }

    private static void RaycastCanvas(Canvas canvas, Vector2 screenPoint, List<RaycastResult> results)
    {
        if (!EngineObject.IsAlive(canvas) || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        var camera = canvas.EventCamera;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace && camera is null)
        {
            return;
        }

        var entries = canvas.DrawList.Entries;
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            var g = entries[i].Graphic;
            if (!EngineObject.IsAlive(g) || !g.RaycastTarget || g.Depth < 0 || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (g is MaskableGraphic { IsCulled: true })
            {
                continue;
            }

            if (!RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, screenPoint, camera, g.RaycastPadding))
            {
                continue;
            }

            if (OverridesRaycast(g.GetType()))
            {
                Graphic.AskedUnknownFilter = true;
            }

            if (!g.Raycast(screenPoint, camera))
            {
                continue;
            }

            RectTransformUtility.ScreenPointToWorldPointInRectangle(g.RectTransform, screenPoint, camera, out var world);
            var distance = camera is null || canvas.RenderMode != CanvasRenderMode.WorldSpace
                ? 0f
                : Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
            if (distance < 0f)
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Graphic = g,
                Canvas = canvas,
                EventCamera = camera,
                Distance = distance,
                Depth = g.Depth,
                SortingLayer = canvas.SortingLayerValue,
                SortingOrder = canvas.SortingOrder,
                WorldPosition = world,
                ScreenPosition = screenPoint,
            });
        }
    }
}
