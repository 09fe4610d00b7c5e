namespace Engine.UI;

/// <summary>The box of a mesh in its own space, kept so that moving a graphic need not read its vertices.</summary>
internal readonly record struct LocalBox(Vector3 Min, Vector3 Max)
{
    // Half a pixel of slack covers the rasteriser's rounding at the edges of a box.
    private const float Slack = 0.5f;

    public static LocalBox Of(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0].position;
        var max = min;
        for (var i = 1; i < vertices.Length; i++)
        {
            var p = vertices[i].position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new LocalBox(min, max);
    }

    /// <summary>The screen rectangle holding the box's corners under <paramref name="m"/>, cut by the clip rectangle.</summary>
    public Rect OnScreen(in Matrix4x4 m, bool clip, Rect clipRect)
    {
        var a = m.MultiplyPoint3x4(Min);
        float x0 = a.x, x1 = a.x, y0 = a.y, y1 = a.y;
        var corners = Min.z == Max.z ? 4 : 8;
        for (var i = 1; i < corners; i++)
        {
            var p = m.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? Min.x : Max.x, (i & 2) == 0 ? Min.y : Max.y, (i & 4) == 0 ? Min.z : Max.z));
            x0 = MathF.Min(x0, p.x);
            x1 = MathF.Max(x1, p.x);
            y0 = MathF.Min(y0, p.y);
            y1 = MathF.Max(y1, p.y);
        }

        x0 -= Slack;
        y0 -= Slack;
        x1 += Slack;
        y1 += Slack;
        if (clip)
        {
            // A scissor box snaps outwards to whole pixels.
            x0 = MathF.Max(x0, clipRect.xMin - 1f);
            y0 = MathF.Max(y0, clipRect.yMin - 1f);
            x1 = MathF.Min(x1, clipRect.xMax + 1f);
            y1 = MathF.Min(y1, clipRect.yMax + 1f);
            if (x1 < x0 || y1 < y0)
            {
                return default;
            }
        }

        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
