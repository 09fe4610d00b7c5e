using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Quad and fill routines the kit's image graphics share. The filled generator works on the caller's own
/// scratch arrays, so each graphic class keeps its scratch data to itself and nothing is allocated per build.
/// </summary>
internal static class UIFillMesh
{
    private const float QuarterTurn = 1.5707964f;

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

    /// <summary>The four positions in array order, each with the uv of the same index, and the same two triangles.</summary>
    public static void AddQuad(MeshBuilder builder, Vector3[] quadPositions, Color32 color, Vector3[] quadUVs)
    {
        var s = builder.VertexCount;
        for (var i = 0; i < 4; i++)
        {
            var uv = quadUVs[i];
            builder.AddVertex(quadPositions[i], color, new Vector4(uv.x, uv.y, uv.z, 0f));
        }

        builder.AddTriangle(s, s + 1, s + 2);
        builder.AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>
    /// Clears the builder and appends the filled mesh of the drawing rectangle <paramref name="v"/> (xMin, yMin,
    /// xMax, yMax) mapped onto <paramref name="outer"/> (uMin, vMin, uMax, vMax).
    /// </summary>
    public static void GenerateFilled(MeshBuilder builder, Vector4 v, Vector4 outer, Color32 color, int method, float amount, bool clockwise, int origin, Vector3[] xy, Vector3[] uv)
    {
        builder.Clear();
        if (amount < 0.001f)
        {
            return;
        }

        float xMin = v.x, yMin = v.y, xMax = v.z, yMax = v.w;
        float uMin = outer.x, vMin = outer.y, uMax = outer.z, vMax = outer.w;
        if (method == 0)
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
        else if (method == 1)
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

        // Any method but the two straight cuts takes the radial branch while the fill is partial; values
        // beyond the three radial kinds match none of its cases there and so draw nothing.
        if (amount < 1f && method != 0 && method != 1)
        {
            Radial(builder, xMin, yMin, xMax - xMin, yMax - yMin, uMin, vMin, uMax - uMin, vMax - vMin, color, method, amount, clockwise, origin, xy, uv);
            return;
        }

        AddQuad(builder, xy, color, uv);
    }

    /// <summary>Cuts one quad for a radial fill; false when nothing of it is to be drawn.</summary>
    public static bool RadialCut(Vector3[] xy, Vector3[] uv, float fill, bool invert, int corner)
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

        angle *= QuarterTurn;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        RadialCut(xy, cos, sin, invert, corner);
        RadialCut(uv, cos, sin, invert, corner);
        return true;
    }

    /// <summary>Moves the corners of one quad onto the cut edge at the angle given by its cosine and sine.</summary>
    public static void RadialCut(Vector3[] xy, float cos, float sin, bool invert, int corner)
    {
        // Origins outside the documented values reach here unchanged; wrapping them keeps the quad's
        // corners in range instead of failing the whole canvas rebuild. Valid corners are unaffected.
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
                    xy[i1].x = Mathx.Lerp(xy[i0].x, xy[i2].x, cos);
                    xy[i2].x = xy[i1].x;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    xy[i2].y = Mathx.Lerp(xy[i0].y, xy[i2].y, sin);
                    xy[i3].y = xy[i2].y;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }

            if (!invert)
            {
                xy[i3].x = Mathx.Lerp(xy[i0].x, xy[i2].x, cos);
            }
            else
            {
                xy[i1].y = Mathx.Lerp(xy[i0].y, xy[i2].y, sin);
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
                    xy[i1].y = Mathx.Lerp(xy[i0].y, xy[i2].y, sin);
                    xy[i2].y = xy[i1].y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    xy[i2].x = Mathx.Lerp(xy[i0].x, xy[i2].x, cos);
                    xy[i3].x = xy[i2].x;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }

            if (invert)
            {
                xy[i3].y = Mathx.Lerp(xy[i0].y, xy[i2].y, sin);
            }
            else
            {
                xy[i1].x = Mathx.Lerp(xy[i0].x, xy[i2].x, cos);
            }
        }
    }

    private static void Radial(MeshBuilder builder, float x, float y, float w, float h, float u, float v, float du, float dv, Color32 color, int method, float amount, bool clockwise, int origin, Vector3[] xy, Vector3[] uv)
    {
        if (method == 2)
        {
            if (RadialCut(xy, uv, amount, clockwise, origin))
            {
                AddQuad(builder, xy, color, uv);
            }
        }
        else if (method == 3)
        {
            for (var side = 0; side < 2; side++)
            {
                float fx0, fx1, fy0, fy1;
                var even = origin > 1 ? 1 : 0;
                if (origin == 0 || origin == 2)
                {
                    fy0 = 0f;
                    fy1 = 1f;
                    if (side == even)
                    {
                        fx0 = 0f;
                        fx1 = 0.5f;
                    }
                    else
                    {
                        fx0 = 0.5f;
                        fx1 = 1f;
                    }
                }
                else
                {
                    fx0 = 0f;
                    fx1 = 1f;
                    if (side == even)
                    {
                        fy0 = 0.5f;
                        fy1 = 1f;
                    }
                    else
                    {
                        fy0 = 0f;
                        fy1 = 0.5f;
                    }
                }

                LoadSubQuad(xy, uv, x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                var value = clockwise ? amount * 2f - side : amount * 2f - (1 - side);
                if (RadialCut(xy, uv, Mathx.Clamp01(value), clockwise, (side + origin + 3) % 4))
                {
                    AddQuad(builder, xy, color, uv);
                }
            }
        }
        else if (method == 4)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                float fx0, fx1, fy0, fy1;
                if (corner < 2)
                {
                    fx0 = 0f;
                    fx1 = 0.5f;
                }
                else
                {
                    fx0 = 0.5f;
                    fx1 = 1f;
                }

                if (corner == 0 || corner == 3)
                {
                    fy0 = 0f;
                    fy1 = 0.5f;
                }
                else
                {
                    fy0 = 0.5f;
                    fy1 = 1f;
                }

                LoadSubQuad(xy, uv, x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                var k = (corner + origin) % 4;
                var value = clockwise ? amount * 4f - k : amount * 4f - (3 - k);
                if (RadialCut(xy, uv, Mathx.Clamp01(value), clockwise, (corner + 2) % 4))
                {
                    AddQuad(builder, xy, color, uv);
                }
            }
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
