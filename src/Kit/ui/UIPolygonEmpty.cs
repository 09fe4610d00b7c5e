using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>An invisible graphic whose hit area for pointer events is a polygon inside its rectangle.</summary>
[AddComponentMenu("UI/UI Polygon Empty")]
[ExecuteInEditMode]
public class UIPolygonEmpty : MaskableGraphic, ICanvasRaycastFilter
{
    /// <summary>Corners of the hit polygon in the rectangle's local coordinates.</summary>
    [SerializeField]
    public Vector2[] _polygonPoints = { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero };

    /// <summary>True when the screen point, brought into the rectangle's space, lies inside the polygon.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local))
        {
            return false;
        }

        return IsPointInsidePolygon(local, _polygonPoints);
    }

    /// <summary>
    /// Even-odd crossing test. Both ends of each edge's y range count, so a point level with a corner is
    /// counted by both edges that meet there; horizontal edges are skipped.
    /// </summary>
    public bool IsPointInsidePolygon(Vector2 point, Vector2[] v)
    {
        if (v is null || v.Length == 0)
        {
            return false;
        }

        var count = 0;
        for (var i = 0; i < v.Length; i++)
        {
            var j = i + 1 < v.Length ? i + 1 : 0;
            if (v[i].y == v[j].y)
            {
                continue;
            }

            if (point.y >= MathF.Min(v[i].y, v[j].y) && point.y <= MathF.Max(v[i].y, v[j].y)
                && point.x < v[i].x + ((point.y - v[i].y) * (v[j].x - v[i].x) / (v[j].y - v[i].y)))
            {
                count++;
            }
        }

        return count % 2 == 1;
    }

    protected override void OnPopulateMesh(MeshBuilder builder) => builder.Clear();
}
