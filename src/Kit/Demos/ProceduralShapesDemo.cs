/*
 * Builds a canvas with five sample shapes and makes one of them respond to presses. Build creates
 * each shape through DemoKit and stores it in a property, so the properties hold null until Build
 * has run. Star supplies the outline of the polygon sample. The hit area and its visible marker
 * are separate siblings; HitFlash sits on the hit area, receives the pointer events and recolours
 * the marker, which it finds by name under their common parent.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>The procedural shapes side by side: a disc, a radar chart with bars, a polygon fan, a skewed image and a polygon hit area.</summary>
public sealed class ProceduralShapesDemo : DemoScene
{
    public override string Title => "Kit: procedural shapes";

    public UICircleRawImage Circle { get; private set; } = null!;

    public UIRadarChart Radar { get; private set; } = null!;

    public UIPolygon Polygon { get; private set; } = null!;

    public UISkewRawImage Skew { get; private set; } = null!;

    public UIPolygonEmpty HitArea { get; private set; } = null!;

    /// <summary>The visible marker drawn under the polygon hit area, so the gallery shows where it is.</summary>
    public UIPolygon HitAreaMarker { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        var checker = DemoKit.Checker(8, 16, new Color32(240, 200, 80, 255), new Color32(200, 90, 40, 255));
        DemoKit.Label(root, "Procedural shapes", new Vector2(600, 80), new Vector2(0, 660), 46, Color.White);

        Circle = DemoKit.Add<UICircleRawImage>(root, "Circle", new Vector2(240, 240), new Vector2(-160, 420));
        Circle.Texture = checker;
        Circle.segments = 48;

        Radar = DemoKit.Add<UIRadarChart>(root, "Radar", new Vector2(260, 260), new Vector2(160, 420));
        Radar.segment = 6;
        // Six ratios go with the six segments set above; change the two together.
        Radar.m_vertexRatios = new[] { 1f, 0.6f, 0.85f, 0.4f, 0.9f, 0.7f };
        Radar.m_bUseStateLine = true;
        Radar.m_fStateLineWidth = 3f;
        Radar.m_colStateline = new Color(1f, 1f, 1f, 0.8f);
        Radar.Color = new Color(0.35f, 0.75f, 1f, 1f);

        Polygon = DemoKit.Add<UIPolygon>(root, "Polygon", new Vector2(240, 240), new Vector2(-160, 80));
        Polygon.positions = Star(5, 120f, 50f);
        Polygon.m_texture = checker;

        Skew = DemoKit.Add<UISkewRawImage>(root, "Skew", new Vector2(220, 160), new Vector2(160, 80));
        Skew.Texture = checker;
        Skew.OffsetRightTop = new Vector3(40f, 0f, 0f);
        Skew.offsetLeftTop = new Vector3(40f, 0f, 0f);

        // The marker and the hit area get the same points, size and position, so the drawn
        // triangle matches the area that reacts. Changing only one of them would make the picture
        // misleading.
        var triangle = new[] { new Vector2(-150f, -100f), new Vector2(0f, 100f), new Vector2(150f, -100f) };
        HitAreaMarker = DemoKit.Add<UIPolygon>(root, "Hit area marker", new Vector2(300, 200), new Vector2(0, -300));
        HitAreaMarker.positions = triangle;
        HitAreaMarker.Color = new Color(0.5f, 0.9f, 0.5f, 0.5f);
        // The marker takes no pointer events itself, so presses are left to the hit area, where
        // HitFlash listens.
        HitAreaMarker.RaycastTarget = false;
        HitArea = DemoKit.Add<UIPolygonEmpty>(root, "Hit area", new Vector2(300, 200), new Vector2(0, -300));
        HitArea._polygonPoints = triangle;
        HitArea.SceneObject.AddComponent<HitFlash>();
    }

    /// <summary>
    /// Alternates the two radii around a full turn, starting straight up and going clockwise. With
    /// 5 points there are 10 vertices, 36 degrees apart: Star(5, 120, 50) begins at (0, 120), then
    /// goes to the inner corner at 54 degrees, about (29.4, 40.5). A points value of 0 gives an
    /// empty array.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (MathF.PI * 0.5f) - (MathF.PI * i / points);
            result[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }

        return result;
    }

    /// <summary>Turns the marker under a polygon hit area red while it is pressed, so the gallery shows what hits.</summary>
    public sealed class HitFlash : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public int Presses { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            Presses++;
            Marker()?.CrossFadeColor(new Color(1f, 0.3f, 0.3f, 1f), 0f, true, true);
        }

        public void OnPointerUp(PointerEventData eventData) => Marker()?.CrossFadeColor(Color.White, 0f, true, true);

        /// <summary>
        /// The name must equal the one Build gives the marker. If the parent, the marker or its
        /// component is missing, this returns null and the callers skip the colour change, though
        /// Presses still counts.
        /// </summary>
        private UIPolygon? Marker() => Transform.Parent?.Find("Hit area marker")?.SceneObject.GetComponent<UIPolygon>();
    }
}
