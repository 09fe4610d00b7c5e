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

    internal readonly record struct Settings(FontAsset Font, float FontSize, TextAnchor Alignment, float LineSpacing, bool Wrap, bool Truncate)
    {
        /// <summary>One style per character (rich text); null draws every character in the label's colour and size.</summary>
        public IReadOnlyList<CharStyle>? Styles { get; init; }

        /// <summary>Characters from this index on are laid out but drawn as empty quads (a typewriter's hidden rest).</summary>
        public int VisibleCount { get; init; } = int.MaxValue;
    }

    // Faux bold repeats a glyph shifted by this share of its height; italic leans its top by this share of its height.
    private const float BoldShift = 0.035f;
    private const float ItalicLean = 0.2f;

    private readonly record struct Line(int Start, int End, float Width, float Scale);

    private static readonly List<(float X0, float X1, float Y, float Thickness, Color32 Color)> decorations = new();
    private static readonly List<(float X0, float Y0, float X1, float Y1, Rect Uv, Color32 Color, float LeanTop, float LeanBottom)> boldCopies = new();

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

        return new Vector2(width, TotalHeight(s));
    }

    /// <summary>Appends the text's quads for <paramref name="rect"/> (local space) to the builder.</summary>
    /// <remarks>Quad k is character k; the second copies of bold glyphs, then underline and strike-through bars follow after the last character's quad.</remarks>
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
        var total = TotalHeight(s);
        var row = (int)s.Alignment / 3;
        var column = (int)s.Alignment % 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.y + total * 0.5f,
            _ => rect.yMin + total,
        };

        decorations.Clear();
        boldCopies.Clear();
        var lineTop = top;
        for (var k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            var baseline = lineTop - face.Ascender * line.Scale;
            lineTop -= face.LineHeight * line.Scale * s.LineSpacing;
            var hidden = s.Truncate && baseline + face.Descender * line.Scale < rect.yMin - 0.01f;
            var pen = column switch
            {
                0 => rect.xMin,
                1 => rect.center.x - line.Width * 0.5f,
                _ => rect.xMax - line.Width,
            };

            for (var i = line.Start; i < line.End; i++)
            {
                var c = text[i];
                var style = s.Styles is { } styles && i < styles.Count ? styles[i] : (CharStyle?)null;
                var charScale = style is { } st ? CharScale(s, st) : scale;
                var charColor = style?.Color ?? color;
                var codePoint = CodePointAt(text, i);
                var shown = !hidden && i < s.VisibleCount;
                if (shown && codePoint >= 0 && c != '\n' && font.TryGetGlyph(codePoint, out var g) && g.Width > 0f && g.Height > 0f)
                {
                    var x0 = pen + g.BearingX * charScale;
                    var y1 = baseline + g.BearingY * charScale;
                    var y0 = y1 - g.Height * charScale;
                    var lean = style is { Italic: true } ? ItalicLean : 0f;
                    var x1 = x0 + g.Width * charScale;
                    EmitQuad(builder, x0, y0, x1, y1, g.UvRect, charColor, lean * (y1 - baseline), lean * (y0 - baseline));
                    if (style is { Bold: true })
                    {
                        // Faux bold: a second copy a little to the right thickens every stroke.
                        var shift = BoldShift * g.Height * charScale;
                        boldCopies.Add((x0 + shift, y0, x1 + shift, y1, g.UvRect, charColor, lean * (y1 - baseline), lean * (y0 - baseline)));
                    }
                }
                else
                {
                    EmitQuad(builder, pen, baseline, pen, baseline, default, charColor, 0f, 0f);
                }

                if (shown && style is { } deco && (deco.Underline || deco.Strikethrough) && c != '\n')
                {
                    var size = deco.Size > 0f ? deco.Size : s.FontSize;
                    var thickness = MathF.Max(1f, size * 0.07f);
                    if (deco.Underline)
                    {
                        AddBar(pen, pen + advances[i], baseline + face.Descender * charScale * 0.45f, thickness, charColor);
                    }

                    if (deco.Strikethrough)
                    {
                        AddBar(pen, pen + advances[i], baseline + face.Ascender * charScale * 0.3f, thickness, charColor);
                    }
                }

                pen += advances[i];
            }
        }

        foreach (var (x0, y0, x1, y1, uv, c, leanTop, leanBottom) in boldCopies)
        {
            EmitQuad(builder, x0, y0, x1, y1, uv, c, leanTop, leanBottom);
        }

        EmitDecorations(builder, font);
    }

    // Neighbouring characters with the same bar join into one quad.
    private static void AddBar(float x0, float x1, float y, float thickness, Color32 color)
    {
        if (decorations.Count > 0)
        {
            var last = decorations[^1];
            if (MathF.Abs(last.X1 - x0) < 0.01f && MathF.Abs(last.Y - y) < 0.01f && last.Color.Equals(color) && MathF.Abs(last.Thickness - thickness) < 0.01f)
            {
                decorations[^1] = last with { X1 = x1 };
                return;
            }
        }

        decorations.Add((x0, x1, y, thickness, color));
    }

    // Bars sample one texel deep inside the hyphen's stroke, so they draw solid with the font's own material.
    private static void EmitDecorations(MeshBuilder builder, FontAsset font)
    {
        if (decorations.Count == 0 || !font.TryGetGlyph('-', out var dash))
        {
            return;
        }

        var centre = dash.UvRect.center;
        var uv = new Rect(centre.x, centre.y, 0f, 0f);
        foreach (var (x0, x1, y, thickness, color) in decorations)
        {
            EmitQuad(builder, x0, y - thickness * 0.5f, x1, y + thickness * 0.5f, uv, color, 0f, 0f);
        }
    }

    private static float Scale(in Settings s) => s.Font.FaceInfo.PointSize <= 0 ? 1f : s.FontSize / s.Font.FaceInfo.PointSize;

    private static float CharScale(in Settings s, in CharStyle style) =>
        s.Font.FaceInfo.PointSize <= 0 ? 1f : (style.Size > 0f ? style.Size : s.FontSize) / s.Font.FaceInfo.PointSize;

    // Each line is as tall as its largest character; the last one counts down to its descender only.
    private static float TotalHeight(in Settings s)
    {
        if (lines.Count == 0)
        {
            return 0f;
        }

        var face = s.Font.FaceInfo;
        var height = 0f;
        for (var k = 0; k < lines.Count - 1; k++)
        {
            height += face.LineHeight * lines[k].Scale * s.LineSpacing;
        }

        return height + (face.Ascender - face.Descender) * lines[^1].Scale;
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
        var styles = s.Styles;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePointAt(text, i);
            var style = styles is not null && i < styles.Count ? styles[i] : (CharStyle?)null;
            var charScale = style is { } st ? CharScale(s, st) : scale;
            var bold = style is { Bold: true } && cp >= 0 && s.Font.TryGetGlyph(cp, out var b) ? BoldShift * b.Height * charScale : 0f;
            advances.Add(cp < 0 || text[i] == '\n' || !s.Font.TryGetGlyph(cp, out var g) ? 0f : g.Advance * charScale + bold);
        }

        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new Line(start, i + 1, VisibleWidth(text, start, i), LineScale(s, start, i + 1, scale)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = advances[i];
            if (s.Wrap && i > start && c != ' ' && width + adv > maxWidth + 0.001f)
            {
                var breakAt = lastSpace >= start ? lastSpace + 1 : i;
                lines.Add(new Line(start, breakAt, VisibleWidth(text, start, breakAt), LineScale(s, start, breakAt, scale)));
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

        lines.Add(new Line(start, text.Length, VisibleWidth(text, start, text.Length), LineScale(s, start, text.Length, scale)));
    }

    private static float LineScale(in Settings s, int start, int end, float scale)
    {
        if (s.Styles is not { } styles || end <= start)
        {
            return scale;
        }

        var largest = 0f;
        for (var i = start; i < end && i < styles.Count; i++)
        {
            largest = MathF.Max(largest, CharScale(s, styles[i]));
        }

        return largest > 0f ? largest : scale;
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

    private static void EmitQuad(MeshBuilder builder, float x0, float y0, float x1, float y1, Rect uv, Color32 color, float leanTop, float leanBottom)
    {
        for (var i = 0; i < 4; i++)
        {
            quad[i] = UIVertex.Simple;
            quad[i].color = color;
        }

        // Top-left, top-right, bottom-right, bottom-left: the order label effects expect.
        quad[0].position = new Vector3(x0 + leanTop, y1, 0f);
        quad[0].uv0 = new Vector4(uv.xMin, uv.yMax, 0f, 0f);
        quad[1].position = new Vector3(x1 + leanTop, y1, 0f);
        quad[1].uv0 = new Vector4(uv.xMax, uv.yMax, 0f, 0f);
        quad[2].position = new Vector3(x1 + leanBottom, y0, 0f);
        quad[2].uv0 = new Vector4(uv.xMax, uv.yMin, 0f, 0f);
        quad[3].position = new Vector3(x0 + leanBottom, y0, 0f);
        quad[3].uv0 = new Vector4(uv.xMin, uv.yMin, 0f, 0f);
        builder.AddQuad(quad);
    }
}
