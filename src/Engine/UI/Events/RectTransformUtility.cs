using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Screen points against rectangles. Screen-space canvases (overlay and camera mode) use screen pixels
/// as world units, so a screen point is cast straight along z onto the rectangle's plane and the camera is
/// not needed; world-space canvases cast the point from their camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point where the screen point meets the rectangle's plane, in world space; false when it cannot meet it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        var ray = ScreenPointToRay(rect, screenPoint, camera, out var twoSided);
        var plane = new Plane(rect.Rotation * Vector3.Back, rect.Position);
        var along = Vector3.Dot(ray.Direction, plane.normal);
        if (MathF.Abs(along) < 1e-6f)
        {
            return false;
        }

        var enter = (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / along;
        if (!twoSided && enter < 0f)
        {
            return false;
        }

        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (pivot at the origin); false when the point cannot reach the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>True when the screen point lands inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        RectangleContainsScreenPoint(rect, screenPoint, camera, Vector4.Zero);

    /// <summary>True when the screen point lands inside the rectangle shrunk by <paramref name="padding"/> (left, bottom, right, top).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p))
        {
            return false;
        }

        var r = rect.Rect;
        // Edges count as inside on all four sides, so neighbouring rectangles both claim a shared edge.
        return p.x >= r.xMin + padding.x && p.x <= r.xMax - padding.z && p.y >= r.yMin + padding.y && p.y <= r.yMax - padding.w;
    }

    /// <summary>A world point to screen pixels: through the camera when one is given, else the world point itself.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.x, worldPoint.y);
        }

        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    private static Ray ScreenPointToRay(RectTransform rect, Vector2 screenPoint, Camera? camera, out bool twoSided)
    {
        if (camera is null || !IsInWorldSpaceCanvas(rect))
        {
            // Screen pixels are world units here: the point lies on a line along z, in front or behind.
            twoSided = true;
            return new Ray(new Vector3(screenPoint.x, screenPoint.y, 0f), Vector3.Forward);
        }

        twoSided = false;
        var near = camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, camera.NearClipPlane));
        var far = camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, camera.NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    private static bool IsInWorldSpaceCanvas(RectTransform rect)
    {
        for (var t = (Transform?)rect; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c.RenderMode == CanvasRenderMode.WorldSpace;
            }
        }

        // A rectangle outside any canvas lives in world space.
        return true;
    }
}
