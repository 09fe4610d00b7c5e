/*
 * Checks the geometry and hit testing of the procedural UI shapes: circle, radar chart, polygon,
 * skewed image and the invisible polygon hit area. Tests add a shape to a ShapeCanvas, set its
 * fields, step a frame so that the mesh is rebuilt, and compare vertices in local space around the
 * pivot. Expected values depend on vertex order, so a change in the order in which a shape emits
 * its quads breaks them even if the picture stays the same. Hit tests send clicks through the
 * canvas or call the polygon test directly.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class ProceduralShapesTests
{
    private readonly EngineLoop loop = new();
    private readonly ShapeCanvas scene;

    public ProceduralShapesTests() => scene = new ShapeCanvas(loop);

    /// <summary>
    /// Allows 0.01 either way, since points that come from sines and cosines are not exact.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    /// <summary>
    /// Absolute cross product of two edges, which is twice the triangle's area; it is 0 when the
    /// three points lie on one line.
    /// </summary>
    private static float TwiceArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(((b.x - a.x) * (c.y - a.y)) - ((c.x - a.x) * (b.y - a.y)));

    [Theory]
    [InlineData(4)]
    [InlineData(36)]
    public void TheCircleIsOneQuadMoreThanItsSegmentsAroundThePivot(int segments)
    {
        var circle = scene.Add<UICircleRawImage>(new Vector2(100, 100));
        circle.segments = segments;
        scene.Step();

        var mesh = circle.Mesh;
        var p = ShapeCanvas.Positions(mesh);
        // Four vertices and six indices per quad: 4 segments give 5 quads, so 20 vertices and 30
        // indices.
        Assert.Equal((segments + 1) * 4, mesh.VertexCount);
        Assert.Equal((segments + 1) * 6, mesh.IndexCount);
        // Quad 0 has no area. It only supplies the starting rim point at (-50, 0), from which quad
        // 1 continues.
        Assert.Equal(0f, TwiceArea(p[0], p[1], p[2]) + TwiceArea(p[2], p[3], p[0]));
        Near(-50f, p[1].x);
        Near(0f, p[1].y);
        // Each later quad starts at the rim point where the one before it ended, so the ring has
        // no gaps. Its third vertex is the centre, as the circle is filled.
        for (var q = 1; q <= segments; q++)
        {
            Near(50f, p[(q * 4) + 1].Magnitude);
            Assert.Equal(Vector2.Zero, p[(q * 4) + 2]);
            Assert.Equal(p[((q - 1) * 4) + 1], p[q * 4]);
        }

        // The texture spans the rectangle: the far-left point sits at u = 0, the centre at (0.5, 0.5).
        Near(0f, mesh.Vertices[1].uv0.x);
        Near(0.5f, mesh.Vertices[2].uv0.y);
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.Vertices[5].color);
    }

    [Fact]
    public void TheCircleClampsItsThicknessToHalfTheWidthWhenTheRectangleChanges()
    {
        var circle = scene.Add<UICircleRawImage>(new Vector2(100, 100));
        circle.m_fThickness = 80f;
        // The limit is applied as the size changes, without a step: half of the new width 60 is
        // 30, so 80 drops to 30.
        circle.RectTransform.SizeDelta = new Vector2(60, 100);
        Assert.Equal(30f, circle.m_fThickness);
        // The segment count is capped at 360.
        circle.segments = 1000;
        Assert.Equal(360, circle.segments);
    }

    [Fact]
    public void SevenRadarAxesAreEvenlySpacedAndTheFirstPointsUp()
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        radar.segment = 7;
        radar.m_bFill = true;
        scene.Step();

        var p = ShapeCanvas.Positions(radar.Mesh);
        // One quad per axis: two outer points on this axis and the next, then inner points, which
        // a filled chart puts at the centre.
        Assert.Equal(7 * 4, p.Length);
        Near(0f, p[0].x);
        Near(100f, p[0].y);
        for (var i = 0; i < 7; i++)
        {
            var a = p[i * 4];
            var b = p[(i * 4) + 1];
            Near(100f, a.Magnitude);
            // The angle between neighbouring axes from their dot product, turned from radians to
            // degrees; for seven axes it is about 51.43.
            var step = MathF.Acos(Vector2.Dot(a, b) / (a.Magnitude * b.Magnitude)) * 57.29578f;
            Near(360f / 7f, step);
            // The modulo wraps the last axis to the first, which proves that the outline closes.
            Assert.Equal(p[(((i + 1) % 7) * 4)], b);
            Assert.Equal(Vector2.Zero, p[(i * 4) + 2]);
        }

        // Counter-clockwise: the second axis leans to the left of the first.
        Assert.True(p[4].x < 0f);
    }

    [Fact]
    public void FiveAxesWithoutRatiosUseTheDefaultRatio()
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        radar.m_iSegment = 5;
        // No ratios are given, so each axis takes this value; 1 times the half size 100 puts the
        // first point at y = 100.
        radar.m_fDefaultVertexRatio = 1f;
        scene.Step();

        var first = radar.Mesh.Vertices[0].position;
        Near(0f, first.x);
        Near(100f, first.y);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), radar.Mesh.Vertices[2].uv0);
    }

    /// <summary>
    /// The band is (1 - 0.95) x 100 = 5 units thick whatever the ratio. Ratio 1 gives 100 - 5 = 95
    /// and 0.5 gives 45; 0.03 would give 3 - 5 = -2 and is held at 0 so that the inner edge does
    /// not cross the centre.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(1f, 95f)]
    [InlineData(0.5f, 45f)]
    public void TheBandsInnerEdgeIsFillPercentOfTheHalfSizeInsideTheCorner(float ratio, float innerY)
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        radar.m_iSegment = 4;
        radar.m_vertexRatios = new[] { ratio, 1f, 1f, 1f };
        radar.m_fFillPercent = 0.95f;
        scene.Step();

        // Quad 0 is [P0, P1, I1, I0]; quad 3 is [P3, P0, I0, I3]: the inner point of axis 0 appears in both.
        var v = radar.Mesh.Vertices;
        Near(0f, v[3].position.x);
        Near(innerY, v[3].position.y);
        Assert.Equal(v[3].position, v[14].position);
        Near(ratio * 100f, v[0].position.y);
    }

    [Fact]
    public void StateLinesAreBarsFromTheCentreInTheirOwnColour()
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        radar.m_iSegment = 3;
        radar.m_bFill = true;
        radar.m_bUseStateLine = true;
        radar.m_fStateLineWidth = 4f;
        radar.m_bUseDefaultStateLineLength = false;
        // Only axis 0 gets a stored length; the other two fall back to the default ratio of 0.8.
        radar.m_stateLineRatios = new[] { 0.5f };
        radar.m_fDefaultVertexRatio = 0.8f;
        radar.m_colStateline = new Color(1f, 0f, 0f, 0.5f);
        radar.Color = new Color(0f, 0f, 1f, 1f);
        scene.Step();

        var v = radar.Mesh.Vertices;
        // Three fill quads come first and three bars after them, so the bars start at vertex 12.
        // An alpha of 0.5 becomes 128 in their bytes.
        Assert.Equal(6 * 4, v.Length);
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].color);
        Assert.Equal(new Color32(255, 0, 0, 128), v[12].color);
        // Axis 0 points up: its bar spans x = -2 .. 2 and runs from the centre to half the axis.
        Near(-2f, v[12].position.x);
        Near(50f, v[12].position.y);
        Near(2f, v[13].position.x);
        Near(2f, v[14].position.x);
        Near(0f, v[14].position.y);
        Near(-2f, v[15].position.x);
        // Axis 1 has no stored length and takes the default ratio.
        Near(80f, new Vector2((v[16].position.x + v[17].position.x) / 2f, (v[16].position.y + v[17].position.y) / 2f).Magnitude);
    }

    /// <summary>
    /// Growing keeps the old values and pads with the default 0.7; shrinking cuts the tail. Row
    /// three keeps the count but fills empty arrays, and row four asks for 12 axes and is capped at
    /// 10.
    /// </summary>
    public static TheoryData<int, float[], int, float[]> SegmentChanges => new()
    {
        { 3, new[] { 0.1f, 0.2f, 0.3f }, 5, new[] { 0.1f, 0.2f, 0.3f, 0.7f, 0.7f } },
        { 5, new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, 3, new[] { 0.1f, 0.2f, 0.3f } },
        { 3, new float[0], 3, new[] { 0.7f, 0.7f, 0.7f } },
        { 4, new[] { 0.1f }, 12, new[] { 0.1f, 0.7f, 0.7f, 0.7f, 0.7f, 0.7f, 0.7f, 0.7f, 0.7f, 0.7f } },
    };

    [Theory]
    [MemberData(nameof(SegmentChanges))]
    public void ChangingTheAxisCountResizesBothRatioArrays(int from, float[] ratios, int to, float[] expected)
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        // Set through the field, which leaves the arrays as they are; only the segment property
        // resizes them.
        radar.m_iSegment = from;
        radar.m_fDefaultVertexRatio = 0.7f;
        radar.m_vertexRatios = ratios;
        radar.m_stateLineRatios = ratios;
        scene.Step();

        radar.segment = to;

        // The expected array's length is also the expected axis count after capping.
        Assert.Equal(expected.Length, radar.segment);
        Assert.Equal(expected, radar.m_vertexRatios);
        Assert.Equal(expected, radar.m_stateLineRatios);
        // The step cleared the flag and the property does not set it, so a caller who wants the
        // new shape drawn has to mark the vertices dirty.
        Assert.False(radar.IsVerticesDirty);
    }

    [Fact]
    public void SettingTheCurrentAxisCountWithFullArraysKeepsTheArrays()
    {
        var radar = scene.Add<UIRadarChart>(new Vector2(200, 200));
        var ratios = new[] { 0.1f, 0.2f, 0.3f };
        var lines = new[] { 0.4f, 0.5f, 0.6f };
        radar.m_vertexRatios = ratios;
        radar.m_stateLineRatios = lines;

        radar.segment = 3;

        // Compared by reference: arrays that already have the right length must not be replaced by
        // copies.
        Assert.Same(ratios, radar.m_vertexRatios);
        Assert.Same(lines, radar.m_stateLineRatios);
        Assert.Same(Graphic.WhiteTexture, radar.MainTexture);
    }

    [Fact]
    public void APolygonIsAFanFromTheOrigin()
    {
        var polygon = scene.Add<UIPolygon>(new Vector2(100, 100));
        polygon.positions = new[] { new Vector2(-50, -50), new Vector2(-50, 50), new Vector2(50, 50), new Vector2(50, -50) };
        // Assigning positions is followed by an explicit request to rebuild the mesh.
        polygon.SetVerticesDirty();
        scene.Step();

        var mesh = polygon.Mesh;
        Assert.Equal(5, mesh.VertexCount);
        // The centre is added after the four corners as vertex 4, and each edge forms a triangle
        // with it; the last one, 3-0-4, closes the outline. Texture coordinates map -50..50 to
        // 0..1, so the centre gets 0.5.
        Assert.Equal(new[] { 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4 }, mesh.Indices.ToArray());
        var uvs = mesh.Vertices.ToArray().Select(v => (v.uv0.x, v.uv0.y)).ToArray();
        Assert.Equal(new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f), (0.5f, 0.5f) }, uvs);
        Assert.Equal(Vector3.Zero, mesh.Vertices[4].position);
    }

    [Fact]
    public void APolygonWithoutPointsDrawsNothingAndDoesNotFail()
    {
        var polygon = scene.Add<UIPolygon>(new Vector2(100, 100));
        polygon.positions = Array.Empty<Vector2>();
        polygon.SetVerticesDirty();
        scene.Step();

        Assert.Equal(0, polygon.Mesh.IndexCount);
    }

    [Theory]
    [InlineData(0, 20f, 0f, 0f)]
    [InlineData(1, 0f, 0f, 5f)]
    [InlineData(2, 0f, -7f, 0f)]
    [InlineData(3, 3f, 3f, 3f)]
    public void EachSkewOffsetMovesOnlyItsCorner(int corner, float x, float y, float z)
    {
        var skew = scene.Add<UISkewRawImage>(new Vector2(100, 60));
        var offset = new Vector3(x, y, z);
        switch (corner)
        {
            case 0: skew.OffsetRightTop = offset; break;
            case 1: skew.offsetLeftTop = offset; break;
            case 2: skew.offsetLeftBottom = offset; break;
            default: skew.offsetRightBottom = offset; break;
        }

        scene.Step();

        var plain = new[] { new Vector3(-50, -30, 0), new Vector3(-50, 30, 0), new Vector3(50, 30, 0), new Vector3(50, -30, 0) };
        // The case number picks an offset, not a vertex. Vertices run left bottom, left top, right
        // top, right bottom, so the right top offset of case 0 moves vertex 2.
        var moved = corner switch { 0 => 2, 1 => 1, 2 => 0, _ => 3 };
        var v = skew.Mesh.Vertices;
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i == moved ? plain[i] + offset : plain[i], v[i].position);
        }
    }

    /// <summary>
    /// Offsets from the hit area's pivot. The rejected points still lie within its rectangle, so
    /// only the polygon can turn them away.
    /// </summary>
    public static TheoryData<float, float, bool> TrianglePoints => new()
    {
        { 0f, 0f, true },
        { 0f, 90f, true },
        { -140f, 90f, false },
        { 140f, 90f, false },
        { 100f, 0f, false },
        { -60f, -80f, true },
    };

    [Theory]
    [MemberData(nameof(TrianglePoints))]
    public void ThePolygonHitAreaTakesOnlyPressesInsideItsPolygon(float x, float y, bool hit)
    {
        var demo = new ProceduralShapesDemo();
        demo.Build();
        var flash = demo.HitArea.SceneObject.GetComponent<ProceduralShapesDemo.HitFlash>()!;
        scene.Step();
        // The area draws nothing, yet must still receive presses.
        Assert.Equal(0, demo.HitArea.Mesh.VertexCount);

        // The hit area's pivot sits at (0, -300) from the screen centre; the point is inside its rectangle either way.
        scene.Click(ShapeCanvas.Centre + new Vector2(0, -300) + new Vector2(x, y));

        Assert.Equal(hit ? 1 : 0, flash.Presses);
    }

    [Fact]
    public void AnEmptyPolygonRejectsEveryPress()
    {
        var area = scene.Add<UIPolygonEmpty>(new Vector2(300, 300));
        area._polygonPoints = Array.Empty<Vector2>();
        var flash = area.SceneObject.AddComponent<ProceduralShapesDemo.HitFlash>()!;
        scene.Step();

        // The point is in the middle of the 300 x 300 rectangle, so the missing polygon alone must
        // block the press.
        scene.Click(ShapeCanvas.Centre);

        Assert.Equal(0, flash.Presses);
        Assert.False(area.IsPointInsidePolygon(Vector2.Zero, Array.Empty<Vector2>()));
    }

    [Theory]
    [InlineData(0f, 5f, true)]
    [InlineData(0f, -5f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(10f, 0f, false)]
    [InlineData(0f, 10f, false)]
    public void PointsLevelWithACornerCountBothEdgesThatMeetThere(float x, float y, bool inside)
    {
        // A diamond whose side corners lie at y = 0: the ray from the centre passes the right corner, which
        // both edges meeting there count (inclusive y ranges), so the centre itself tests as outside.
        var diamond = new[] { new Vector2(-5, 0), new Vector2(0, 10), new Vector2(5, 0), new Vector2(0, -10) };
        var area = scene.Add<UIPolygonEmpty>(new Vector2(100, 100));

        // A point is inside when the ray to its right meets an odd number of edges. From (0, 5) it
        // meets only the upper right edge, so one; from (0, 0) it meets two at the corner; from
        // (10, 0) none. The area's own size plays no part, as the polygon is passed in.
        Assert.Equal(inside, area.IsPointInsidePolygon(new Vector2(x, y), diamond));
    }
}
