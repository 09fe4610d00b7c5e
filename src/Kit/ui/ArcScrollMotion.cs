using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

// What the fan-shaped and the rounded scroll views do alike: the ellipse, the view's box, the drag speed
// estimate and the coasting decay. Each view keeps its own state and passes it in.
internal static class ArcScrollMotion
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The time step of this frame, scaled or not.</summary>
    public static float DeltaTime(bool ignoreTimeScale) => ignoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;

    /// <summary>The point of the ellipse of the given full width and height at an angle, turned by the euler offset, about (0, 0).</summary>
    public static Vector2 EllipsePoint(float width, float height, float radian, float eulerAngleOffset)
    {
        var x = width * 0.5f * MathF.Cos(radian);
        var y = height * 0.5f * MathF.Sin(radian);
        if (eulerAngleOffset != 0f)
        {
            var e = eulerAngleOffset * Deg2Rad;
            var cos = MathF.Cos(e);
            var sin = MathF.Sin(e);
            var rx = (x * cos) + (y * sin);
            var ry = (y * cos) - (x * sin);
            x = rx;
            y = ry;
        }

        return new Vector2(x, y);
    }

    /// <summary>The box of the rectangle in its own space.</summary>
    public static Bounds LocalBounds(RectTransform rt, Vector3[] corners)
    {
        rt.GetWorldCorners(corners);
        var min = rt.InverseTransformPoint(corners[0]);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            var p = rt.InverseTransformPoint(corners[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var bounds = new Bounds(min, Vector3.Zero);
        bounds.Encapsulate(max);
        return bounds;
    }

    /// <summary>Brings the canvases up to date at once when the view has not been laid out since it was enabled.</summary>
    public static void EnsureLayoutHasRebuilt(bool hasRebuiltLayout)
    {
        if (!hasRebuiltLayout && !CanvasUpdates.IsRebuildingLayout)
        {
            CanvasUpdates.ForceUpdateCanvases();
        }
    }

    /// <summary>Where a drag starts in the rectangle; a point that cannot be converted gives zero and the drag starts anyway.</summary>
    public static Vector2 PressCursor(RectTransform rt, PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var cursor);
        return cursor;
    }

    /// <summary>Moves the velocity towards the speed of this frame's drag.</summary>
    public static void TrackDragVelocity(ref float velocity, float currRadian, float prevRadian, float dt)
    {
        // A frame without time has no speed to measure; dividing by it would poison the velocity.
        if (dt > 0f)
        {
            velocity += Mathx.Clamp01(dt * 10f) * (((currRadian - prevRadian) / dt) - velocity);
        }
    }

    /// <summary>Slows a coasting velocity by the deceleration rate per second, stopping it once it is slow.</summary>
    public static void Decelerate(ref float velocity, float decelerationRate, float dt)
    {
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 0.1f)
        {
            velocity = 0f;
        }
    }
}
