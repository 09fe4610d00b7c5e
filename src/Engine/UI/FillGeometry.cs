namespace Engine.UI;

/// <summary>
/// The filled drawing type shared by images: horizontal and vertical cuts, and radial fills of 90, 180
/// and 360 degrees built from quads whose corners are moved onto the cut edge. Works on a scratch quad
/// (class-wide unless the caller brings its own), so it allocates nothing and must run on one thread.
/// </summary>
public static class FillGeometry
{
    private static readonly Vector3[] scratchXy = new Vector3[4];
    private static readonly Vector3[] scratchUv = new Vector3[4];

    /// <summary>
    /// Clears the builder and appends the filled mesh of the rectangle <paramref name="v"/> (xMin, yMin, xMax, yMax)
    /// mapped onto <paramref name="outer"/> (uMin, vMin, uMax, vMax).
    /// </summary>
    public static void Generate(MeshBuilder builder, Vector4 v, Vector4 outer, Color32 color, Image.FillMethod method, float amount, bool clockwise, int origin) =>
        Generate(builder, v, outer, color, method, amount, clockwise, origin, scratchXy, scratchUv);

    /// <summary>
    /// <see cref="Generate(MeshBuilder, Vector4, Vector4, Color32, Image.FillMethod, float, bool, int)"/> on the
    /// caller's scratch quad of four positions and four uvs.
    /// </summary>
    public static void Generate(MeshBuilder builder, Vector4 v, Vector4 outer, Color32 color, Image.FillMethod method, float amount, bool clockwise, int origin, Vector3[] xy, Vector3[] uv)
    {
        builder.Clear();
        if (amount < 0.001f)
        {
            return;
        }

        float xMin = v.x, yMin = v.y, xMax = v.z, yMax = v.w;
        float uMin = outer.x, vMin = outer.y, uMax = outer.z, vMax = outer.w;
        if (method == Image.FillMethod.Horizontal)
        {
            var w = (xMax - xMin) * amount;
            var du = (uMax - uMin) * amount;
            if (origin == 1)
            {
                xMin = xMax - w;
                uMin = uMax - du;
            }
            else
            {
                xMax = xMin + w;
                uMax = uMin + du;
            }
        }
        else if (method == Image.FillMethod.Vertical)
        {
            var h = (yMax - yMin) * amount;
            var dv = (vMax - vMin) * amount;
            if (origin == 1)
            {
                yMin = yMax - h;
                vMin = vMax - dv;
            }
            else
            {
                yMax = yMin + h;
                vMax = vMin + dv;
            }
        }

        xy[0] = new Vector3(xMin, yMin, 0f);
        xy[1] = new Vector3(xMin, yMax, 0f);
        xy[2] = new Vector3(xMax, yMax, 0f);
        xy[3] = new Vector3(xMax, yMin, 0f);
        uv[0] = new Vector3(uMin, vMin, 0f);
        uv[1] = new Vector3(uMin, vMax, 0f);
        uv[2] = new Vector3(uMax, vMax, 0f);
        uv[3] = new Vector3(uMax, vMin, 0f);

        var radial = method is Image.FillMethod.Radial90 or Image.FillMethod.Radial180 or Image.FillMethod.Radial360;
        if (amount < 1f && radial)
        {
            Radial(builder, xMin, yMin, xMax - xMin, yMax - yMin, uMin, vMin, uMax - uMin, vMax - vMin, color, method, amount, clockwise, origin, xy, uv);
            return;
        }

        if ((int)method > 4)
        {
            return;
        }

        AddQuad(builder, xy, color, uv);
    }

    /// <summary>Four vertices (min,min), (min,max), (max,max), (max,min) and the triangles (s, s+1, s+2), (s+2, s+3, s).</summary>
    public static void AddQuad(MeshBuilder builder, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var s = builder.VertexCount;
        builder.AddVertex(new Vector3(posMin.x, posMin.y, 0f), color, new Vector4(uvMin.x, uvMin.y, 0f, 0f));
        builder.AddVertex(new Vector3(posMin.x, posMax.y, 0f), color, new Vector4(uvMin.x, uvMax.y, 0f, 0f));
        builder.AddVertex(new Vector3(posMax.x, posMax.y, 0f), color, new Vector4(uvMax.x, uvMax.y, 0f, 0f));
        builder.AddVertex(new Vector3(posMax.x, posMin.y, 0f), color, new Vector4(uvMax.x, uvMin.y, 0f, 0f));
        builder.AddTriangle(s, s + 1, s + 2);
        builder.AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>The four positions in array order, each with the uv of the same index (w = 0), and the same two triangles.</summary>
    public static void AddQuad(MeshBuilder builder, Vector3[] positions, Color32 color, Vector3[] uvs)
    {
        var s = builder.VertexCount;
        for (var i = 0; i < 4; i++)
        {
            var uv = uvs[i];
            builder.AddVertex(positions[i], color, new Vector4(uv.x, uv.y, uv.z, 0f));
        }

        builder.AddTriangle(s, s + 1, s + 2);
        builder.AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>Cuts a quad for a radial fill; false when nothing of it is to be drawn.</summary>
    public static bool RadialCut(Vector3[] positions, Vector3[] uvs, float fill, bool invert, int corner)
    {
        if (fill < 0.001f)
        {
            return false;
        }

        if ((corner & 1) == 1)
        {
            invert = !invert;
        }

        if (!invert && fill > 0.999f)
        {
            return true;
        }

        var angle = Mathx.Clamp01(fill);
        if (invert)
        {
            angle = 1f - angle;
        }

        angle *= 1.5707964f;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        RadialCut(positions, cos, sin, invert, corner);
        RadialCut(uvs, cos, sin, invert, corner);
        return true;
    }

    /// <summary>Moves the corners of one quad onto the cut at the angle given by its cosine and sine.</summary>
    public static void RadialCut(Vector3[] p, float cos, float sin, bool invert, int corner)
    {
        // A fill origin is stored without a range check and reaches here unchanged; wrapping it keeps the
        // corners inside the quad instead of failing the whole canvas rebuild. Valid corners are unaffected,
        // and the parity test below agrees with the wrapped corner for negative values too.
        var i0 = ((corner % 4) + 4) % 4;
        var i1 = (i0 + 1) % 4;
        var i2 = (i0 + 2) % 4;
        var i3 = (i0 + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    p[i1].x = Mathx.Lerp(p[i0].x, p[i2].x, cos);
                    p[i2].x = p[i1].x;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    p[i2].y = Mathx.Lerp(p[i0].y, p[i2].y, sin);
                    p[i3].y = p[i2].y;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }

            if (!invert)
            {
                p[i3].x = Mathx.Lerp(p[i0].x, p[i2].x, cos);
            }
            else
            {
                p[i1].y = Mathx.Lerp(p[i0].y, p[i2].y, sin);
            }
        }
        else
        {
            if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    p[i1].y = Mathx.Lerp(p[i0].y, p[i2].y, sin);
                    p[i2].y = p[i1].y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    p[i2].x = Mathx.Lerp(p[i0].x, p[i2].x, cos);
                    p[i3].x = p[i2].x;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }

            if (invert)
            {
                p[i3].y = Mathx.Lerp(p[i0].y, p[i2].y, sin);
            }
            else
            {
                p[i1].x = Mathx.Lerp(p[i0].x, p[i2].x, cos);
            }
        }
    }

    private static void Radial(MeshBuilder builder, float x, float y, float w, float h, float u, float v, float du, float dv, Color32 color, Image.FillMethod method, float amount, bool clockwise, int origin, Vector3[] xy, Vector3[] uv)
    {
        switch (method)
        {
            case Image.FillMethod.Radial90:
                if (RadialCut(xy, uv, amount, clockwise, origin))
                {
                    AddQuad(builder, xy, color, uv);
                }

                break;
            case Image.FillMethod.Radial180:
                for (var side = 0; side < 2; side++)
                {
                    float fx0, fx1, fy0, fy1;
                    var even = origin > 1 ? 1 : 0;
                    if (origin == 0 || origin == 2)
                    {
                        fy0 = 0f;
                        fy1 = 1f;
                        (fx0, fx1) = side == even ? (0f, 0.5f) : (0.5f, 1f);
                    }
                    else
                    {
                        fx0 = 0f;
                        fx1 = 1f;
                        (fy0, fy1) = side == even ? (0.5f, 1f) : (0f, 0.5f);
                    }

                    LoadSubQuad(xy, uv, x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                    var value = Mathx.Clamp01(clockwise ? amount * 2f - side : amount * 2f - (1 - side));
                    if (RadialCut(xy, uv, value, clockwise, (side + origin + 3) % 4))
                    {
                        AddQuad(builder, xy, color, uv);
                    }
                }

                break;
            case Image.FillMethod.Radial360:
                for (var corner = 0; corner < 4; corner++)
                {
                    var (fx0, fx1) = corner < 2 ? (0f, 0.5f) : (0.5f, 1f);
                    var (fy0, fy1) = corner == 0 || corner == 3 ? (0f, 0.5f) : (0.5f, 1f);
                    LoadSubQuad(xy, uv, x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                    var k = (corner + origin) % 4;
                    var value = Mathx.Clamp01(clockwise ? amount * 4f - k : amount * 4f - (3 - k));
                    if (RadialCut(xy, uv, value, clockwise, (corner + 2) % 4))
                    {
                        AddQuad(builder, xy, color, uv);
                    }
                }

                break;
        }
    }

    private static void LoadSubQuad(Vector3[] xy, Vector3[] uv, float x, float y, float w, float h, float u, float v, float du, float dv, float fx0, float fx1, float fy0, float fy1)
    {
        xy[0].x = xy[1].x = x + w * fx0;
        xy[2].x = xy[3].x = x + w * fx1;
        xy[0].y = xy[3].y = y + h * fy0;
        xy[1].y = xy[2].y = y + h * fy1;
        uv[0].x = uv[1].x = u + du * fx0;
        uv[2].x = uv[3].x = u + du * fx1;
        uv[0].y = uv[3].y = v + dv * fy0;
        uv[1].y = uv[2].y = v + dv * fy1;
    }
}
