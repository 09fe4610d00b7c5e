/*
 * Builds the two clipped meshes of a simple sprite, an ellipse and a rounded rectangle, which
 * OnPopulateMesh picks by clip type. Both take the drawn box from GetDrawingDimensions, clear the
 * builder, then add vertices before the triangles that index them. Those indices are fixed by the
 * order of the AddVertex calls, so moving one call means renumbering the triangles. Texture
 * coordinates follow positions linearly, so clipping cuts the picture without distorting it.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedImage
{
    private const float FullTurn = 6.2831855f;
    private const float HalfTurn = 3.1415927f;

    // A fan around the pivot point: the ellipse is centred on the pivot whatever the pivot is.
    private void GenerateRounded(MeshBuilder builder, Sprite sprite, bool shouldPreserveAspect)
    {
        var v = GetDrawingDimensions(sprite, shouldPreserveAspect);
        var uv = sprite.OuterUV;
        builder.Clear();
        var n = m_iSegments;
        var w = v.z - v.x;
        var h = v.w - v.y;
        Color32 c = Color;
        var uc = (uv.x + uv.z) / 2f;
        var vc = (uv.y + uv.w) / 2f;
        builder.AddVertex(Vector3.Zero, c, new Vector4(uc, vc, 0f, 0f));

        // Degrees become radians here; the default offset of 90 puts the first rim point at the
        // top.
        var start = m_fAngleOffset * FullTurn / 360f;
        var step = FullTurn / n;
        for (var i = 0; i < n; i++)
        {
            var theta = start + step * i;
            var x = w / 2f * MathF.Cos(theta);
            var y = h / 2f * MathF.Sin(theta);
            // At x = w / 2 the offset is half the uv width, so the rim touches the sprite's uv
            // edge exactly there.
            builder.AddVertex(new Vector3(x, y, 0f), c, new Vector4(uc + (uv.z - uv.x) / w * x, vc + (uv.w - uv.y) / h * y, 0f, 0f));
        }

        for (var k = 1; k < n; k++)
        {
            builder.AddTriangle(0, k + 1, k);
        }

        // Closes the fan from the last rim point, n, back to the first, 1, which the loop can't
        // reach.
        builder.AddTriangle(0, 1, n);
    }

    private void GenerateRoundedRectangle(MeshBuilder builder, Sprite sprite, bool shouldPreserveAspect)
    {
        var v = GetDrawingDimensions(sprite, shouldPreserveAspect);
        var outer = sprite.OuterUV;
        builder.Clear();
        float xMin = v.x, yMin = v.y, xMax = v.z, yMax = v.w;
        float uMin = outer.x, vMin = outer.y, uMax = outer.z, vMax = outer.w;
        var w = xMax - xMin;
        var h = yMax - yMin;
        // A radius stops at half the side, so opposite corners can meet but not overlap: 50 on a
        // width of 80 becomes 40. Negative sizes become 0.
        var rx = MathF.Max(MathF.Min(m_v2Size.x, w / 2f), 0f);
        var ry = MathF.Max(MathF.Min(m_v2Size.y, h / 2f), 0f);
        var du = rx / w * (uMax - uMin);
        var dv = ry / h * (vMax - vMin);
        Color32 c = Color;

        void Add(float x, float y, float u, float t) => builder.AddVertex(new Vector3(x, y, 0f), c, new Vector4(u, t, 0f, 0f));

        // Vertices 0 to 11 run column by column from the left, top to bottom; 3, 4, 7 and 8 are
        // the arc centres.
        Add(xMin, yMax - ry, uMin, vMax - dv);
        Add(xMin, yMin + ry, uMin, vMin + dv);
        Add(xMin + rx, yMax, uMin + du, vMax);
        Add(xMin + rx, yMax - ry, uMin + du, vMax - dv);
        Add(xMin + rx, yMin + ry, uMin + du, vMin + dv);
        Add(xMin + rx, yMin, uMin + du, vMin);
        Add(xMax - rx, yMax, uMax - du, vMax);
        Add(xMax - rx, yMax - ry, uMax - du, vMax - dv);
        Add(xMax - rx, yMin + ry, uMax - du, vMin + dv);
        Add(xMax - rx, yMin, uMax - du, vMin);
        Add(xMax, yMax - ry, uMax, vMax - dv);
        Add(xMax, yMin + ry, uMax, vMin + dv);

        // Left strip, full-height middle column and right strip, leaving the four corners open for
        // the arcs.
        builder.AddTriangle(1, 0, 3);
        builder.AddTriangle(1, 3, 4);
        builder.AddTriangle(5, 2, 6);
        builder.AddTriangle(5, 6, 9);
        builder.AddTriangle(8, 7, 10);
        builder.AddTriangle(8, 10, 11);

        // Top-right, top-left, bottom-left, bottom-right: one angle runs on through all four, so each
        // arc starts where the previous one ended, float error of the sum included.
        Span<int> centres = stackalloc int[] { 7, 3, 4, 8 };
        var m = m_iTriangles;
        // A quarter turn split into m steps: 10 degrees each for m = 9.
        var step = HalfTurn / m * 0.5f;
        var a = 0f;
        foreach (var centre in centres)
        {
            var cv = builder.GetVertex(centre);
            var s = builder.VertexCount;
            for (var i = 0; i <= m; i++)
            {
                var cos = MathF.Cos(a);
                var sin = MathF.Sin(a);
                Add(cv.position.x + rx * cos, cv.position.y + ry * sin, cv.uv0.x + du * cos, cv.uv0.y + dv * sin);
                a += step;
            }

            for (var j = 0; j < m; j++)
            {
                builder.AddTriangle(centre, s + j + 1, s + j);
            }

            // The loop steps m + 1 times for m triangles; taking one back leaves 90 degrees, not
            // 100, for the next arc when m = 9.
            a -= step;
        }
    }
}
