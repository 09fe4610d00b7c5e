namespace Engine.UI;

/// <summary>
/// Lays text out in lines and emits one quad per UTF-16 character, newline characters and characters
/// that do not show included (as zero-size quads at the pen), so effects can find characters by quad
/// index. Shared by the plain and the distance-field label; runs on the main thread only.
/// </summary>
internal static class TextLayout
{
    private static readonly List<float> advances = new();
    private static readonly List<Line> lines = new();
    private static readonly UIVertex[] quad = new UIVertex[4];

    internal readonly record struct Settings(FontAsset Font, float FontSize, TextAnchor Alignment, float LineSpacing, bool Wrap, bool Truncate);

    private readonly record struct Line(int Start, int End, float Width);

    /// <summary>Width of the widest line and height of all lines, wrapping at <paramref name="wrapWidth"/>.</summary>
    internal static Vector2 Measure(string text, float wrapWidth, in Settings s)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var scale = Scale(s);
        BreakLines(text, wrapWidth, s, scale);
        var width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, line.Width);
        }

        return new Vector2(width, TotalHeight(s, scale, lines.Count));
    }

    /// <summary>Appends the text's quads for <paramref name="rect"/> (local space) to the builder.</summary>
    internal static void Build(MeshBuilder builder, string text, Rect rect, Color32 color, in Settings s)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var font = s.Font;
        var scale = Scale(s);
        var face = font.FaceInfo;
        BreakLines(text, s.Wrap ? rect.width : float.PositiveInfinity, s, scale);
        var lineHeight = face.LineHeight * scale * s.LineSpacing;
        var total = TotalHeight(s, scale, lines.Count);
        var row = (int)s.Alignment / 3;
        var column = (int)s.Alignment % 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.y + total * 0.5f,
            _ => rect.yMin + total,
        };

        for (var k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            var baseline = top - face.Ascender * scale - k * lineHeight;
            var hidden = s.Truncate && baseline + face.Descender * scale < rect.yMin - 0.01f;
            var pen = column switch
            {
                0 => rect.xMin,
                1 => rect.center.x - line.Width * 0.5f,
                _ => rect.xMax - line.Width,
            };

            for (var i = line.Start; i < line.End; i++)
            {
                var c = text[i];
                var codePoint = CodePointAt(text, i);
                if (!hidden && codePoint >= 0 && c != '\n' && font.TryGetGlyph(codePoint, out var g) && g.Width > 0f && g.Height > 0f)
                {
                    var x0 = pen + g.BearingX * scale;
                    var y1 = baseline + g.BearingY * scale;
                    var uv = g.UvRect;
                    EmitQuad(builder, x0, y1 - g.Height * scale, x0 + g.Width * scale, y1, uv, color);
                }
                else
                {
                    EmitQuad(builder, pen, baseline, pen, baseline, default, color);
                }

                pen += advances[i];
            }
        }
    }

    private static float Scale(in Settings s) => s.Font.FaceInfo.PointSize <= 0 ? 1f : s.FontSize / s.Font.FaceInfo.PointSize;

    private static float TotalHeight(in Settings s, float scale, int lineCount)
    {
        if (lineCount == 0)
        {
            return 0f;
        }

        var face = s.Font.FaceInfo;
        return (lineCount - 1) * face.LineHeight * scale * s.LineSpacing + (face.Ascender - face.Descender) * scale;
    }

    // A high surrogate stands for the whole character; its low half draws nothing.
    private static int CodePointAt(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[i + 1]);
        }

        return char.IsSurrogate(c) ? -1 : c;
    }

    private static void BreakLines(string text, float maxWidth, in Settings s, float scale)
    {
        advances.Clear();
        lines.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePointAt(text, i);
            advances.Add(cp < 0 || text[i] == '\n' || !s.Font.TryGetGlyph(cp, out var g) ? 0f : g.Advance * scale);
        }

        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new Line(start, i + 1, VisibleWidth(text, start, i)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = advances[i];
            if (s.Wrap && i > start && c != ' ' && width + adv > maxWidth + 0.001f)
            {
                var breakAt = lastSpace >= start ? lastSpace + 1 : i;
                lines.Add(new Line(start, breakAt, VisibleWidth(text, start, breakAt)));
                start = breakAt;
                lastSpace = -1;
                width = 0f;
                for (var j = start; j < i; j++)
                {
                    width += advances[j];
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            width += adv;
        }

        lines.Add(new Line(start, text.Length, VisibleWidth(text, start, text.Length)));
    }

    // Trailing spaces do not count for alignment.
    private static float VisibleWidth(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += advances[i];
        }

        return w;
    }

    private static void EmitQuad(MeshBuilder builder, float x0, float y0, float x1, float y1, Rect uv, Color32 color)
    {
        for (var i = 0; i < 4; i++)
        {
            quad[i] = UIVertex.Simple;
            quad[i].color = color;
        }

        // Top-left, top-right, bottom-right, bottom-left: the order label effects expect.
        quad[0].position = new Vector3(x0, y1, 0f);
        quad[0].uv0 = new Vector4(uv.xMin, uv.yMax, 0f, 0f);
        quad[1].position = new Vector3(x1, y1, 0f);
        quad[1].uv0 = new Vector4(uv.xMax, uv.yMax, 0f, 0f);
        quad[2].position = new Vector3(x1, y0, 0f);
        quad[2].uv0 = new Vector4(uv.xMax, uv.yMin, 0f, 0f);
        quad[3].position = new Vector3(x0, y0, 0f);
        quad[3].uv0 = new Vector4(uv.xMin, uv.yMin, 0f, 0f);
        builder.AddQuad(quad);
    }
}
