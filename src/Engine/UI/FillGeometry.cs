namespace Engine.UI;

/// <summary>
/// The filled drawing type shared by images: horizontal and vertical cuts, and radial fills of 90, 180
/// and 360 degrees built from quads whose corners are moved onto the cut edge. Uses class-wide scratch
/// quads, so it allocates nothing and must run on one thread.
/// </summary>
public static class FillGeometry
{
    private static readonly Vector3[] xy = new Vector3[4];
    private static readonly Vector3[] uv = new Vector3[4];
    private static readonly UIVertex[] quad = new UIVertex[4];

    /// <summary>
    /// Clears the builder and appends the filled mesh of the rectangle <paramref name="v"/> (xMin, yMin, xMax, yMax)
    /// mapped onto <paramref name="outer"/> (uMin, vMin, uMax, vMax).
    /// </summary>
    public static void Generate(MeshBuilder builder, Vector4 v, Vector4 outer, Color32 color, Image.FillMethod method, float amount, bool clockwise, int origin)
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
            Radial(builder, xMin, yMin, xMax - xMin, yMax - yMin, uMin, vMin, uMax - uMin, vMax - vMin, color, method, amount, clockwise, origin);
            return;
        }

        if ((int)method > 4)
        {
            return;
        }

        AddQuad(builder, color);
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
        var i0 = corner;
        var i1 = (corner + 1) % 4;
        var i2 = (corner + 2) % 4;
        var i3 = (corner + 3) % 4;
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

    private static void Radial(MeshBuilder builder, float x, float y, float w, float h, float u, float v, float du, float dv, Color32 color, Image.FillMethod method, float amount, bool clockwise, int origin)
    {
        switch (method)
        {
            case Image.FillMethod.Radial90:
                if (RadialCut(xy, uv, amount, clockwise, origin))
                {
                    AddQuad(builder, color);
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

                    LoadSubQuad(x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                    var value = Mathx.Clamp01(clockwise ? amount * 2f - side : amount * 2f - (1 - side));
                    if (RadialCut(xy, uv, value, clockwise, (side + origin + 3) % 4))
                    {
                        AddQuad(builder, color);
                    }
                }

                break;
            case Image.FillMethod.Radial360:
                for (var corner = 0; corner < 4; corner++)
                {
                    var (fx0, fx1) = corner < 2 ? (0f, 0.5f) : (0.5f, 1f);
                    var (fy0, fy1) = corner == 0 || corner == 3 ? (0f, 0.5f) : (0.5f, 1f);
                    LoadSubQuad(x, y, w, h, u, v, du, dv, fx0, fx1, fy0, fy1);
                    var k = (corner + origin) % 4;
                    var value = Mathx.Clamp01(clockwise ? amount * 4f - k : amount * 4f - (3 - k));
                    if (RadialCut(xy, uv, value, clockwise, (corner + 2) % 4))
                    {
                        AddQuad(builder, color);
                    }
                }

                break;
        }
    }

    private static void LoadSubQuad(float x, float y, float w, float h, float u, float v, float du, float dv, float fx0, float fx1, float fy0, float fy1)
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

    private static void AddQuad(MeshBuilder builder, Color32 color)
    {
        for (var i = 0; i < 4; i++)
        {
            quad[i] = UIVertex.Simple;
            quad[i].position = xy[i];
            quad[i].color = color;
            quad[i].uv0 = new Vector4(uv[i].x, uv[i].y, uv[i].z, 0f);
        }

        builder.AddQuad(quad);
    }
}
