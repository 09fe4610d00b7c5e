/*
 * Turns an image's active sprite into vertices and triangles whenever the graphic's geometry is
 * rebuilt. OnPopulateMesh picks one generator by the image type, and falls back to the plain quad
 * of the base class when there is no sprite. The generators work in the local space of the
 * pixel-adjusted rectangle and pair positions there with the sprite's outer and inner uvs. Sliced
 * and tiled meshes first pass their borders through AdjustedBorders, so that opposite borders fit
 * the rectangle. The sliced path fills static scratch arrays, which relies on rebuilds running one
 * at a time on the main thread.
 */
namespace Engine.UI;

public partial class Image
{
    /// <summary>
    /// Vertex budget for a tiled mesh; at four vertices a quad it allows 16250 quads.
    /// </summary>
    private const int MaxVertices = 65000;
    /// <summary>
    /// Shared by all images to avoid an allocation per rebuild. GenerateSliced writes all four
    /// entries before reading them, so nothing carries over from the image built before.
    /// </summary>
    private static readonly Vector2[] vertScratch = new Vector2[4];
    private static readonly Vector2[] uvScratch = new Vector2[4];

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        var s = ActiveSprite;
        if (s is null)
        {
            base.OnPopulateMesh(builder);
            return;
        }

        switch (type)
        {
            case Type.Simple:
                if (useSpriteMesh)
                {
                    GenerateSpriteMesh(builder, s);
                }
                else
                {
                    GenerateSimple(builder, s, preserveAspect);
                }

                break;
            case Type.Sliced:
                GenerateSliced(builder, s, MultipliedPixelsPerUnit);
                break;
            case Type.Tiled:
                GenerateTiled(builder, s, MultipliedPixelsPerUnit);
                break;
            case Type.Filled:
                FillGeometry.Generate(builder, DrawingDimensions(s, preserveAspect), s.OuterUV, Color, fillMethod, fillAmount, fillClockwise, fillOrigin);
                break;
            // An unknown type leaves the builder empty, so mesh modifiers still run but start from
            // no vertices.
            default:
                builder.Clear();
                break;
        }
    }

    /// <summary>The sprite's drawn area in the rectangle (transparent margins trimmed): xMin, yMin, xMax, yMax.</summary>
    public Vector4 DrawingDimensions(Sprite s, bool shouldPreserveAspect)
    {
        var padding = s.Padding;
        var size = s.Rect.size;
        var r = GetPixelAdjustedRect();
        // The size is rounded to whole pixels before padding is turned into fractions of it. For a
        // sprite 100 wide with padding 10 on the left and 20 on the right, the fractions are 0.1
        // and 0.8, so a rectangle from 0 to 200 is drawn from 20 to 160.
        var sw = MathF.Round(size.x, MidpointRounding.ToEven);
        var sh = MathF.Round(size.y, MidpointRounding.ToEven);
        var f = new Vector4(padding.x / sw, padding.y / sh, (sw - padding.z) / sw, (sh - padding.w) / sh);
        // A sprite of size zero has no aspect (0 / 0), so the rectangle then stays as it is.
        if (shouldPreserveAspect && size.SqrMagnitude > 0f)
        {
            r = PreserveAspectRatio(r, size);
        }

        return new Vector4(r.x + r.width * f.x, r.y + r.height * f.y, r.x + r.width * f.z, r.y + r.height * f.w);
    }

    /// <summary>
    /// Shrinks one side of the rectangle to the sprite's aspect and shares out the freed space by
    /// the pivot. A square sprite in a 200 by 100 rectangle gets width 100, and with pivot 0.5 x
    /// moves right by 50; pivot 0 would keep the left edge and pivot 1 the right edge.
    /// </summary>
    private Rect PreserveAspectRatio(Rect r, Vector2 spriteSize)
    {
        var aspect = spriteSize.x / spriteSize.y;
        var pivot = RectTransform.Pivot;
        // The sprite is wider in proportion than the rectangle, so the width is kept and the
        // height gives way.
        if (aspect > r.width / r.height)
        {
            var old = r.height;
            r.height = r.width * (1f / aspect);
            r.y += (old - r.height) * pivot.y;
        }
        else
        {
            var old = r.width;
            r.width = r.height * aspect;
            r.x += (old - r.width) * pivot.x;
        }

        return r;
    }

    /// <summary>One quad over the drawing dimensions with the sprite's outer uv.</summary>
    protected void GenerateSimple(MeshBuilder builder, Sprite s, bool shouldPreserveAspect)
    {
        var v = DrawingDimensions(s, shouldPreserveAspect);
        var uv = s.OuterUV;
        builder.Clear();
        AddQuad(builder, new Vector2(v.x, v.y), new Vector2(v.z, v.w), Color, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w));
    }

    /// <summary>The sprite's own mesh fitted over the rectangle (with the preserve-aspect setting).</summary>
    protected void GenerateSpriteMesh(MeshBuilder builder, Sprite s)
    {
        var size = s.Rect.size;
        var spritePivot = s.PivotPixels / size;
        var r = GetPixelAdjustedRect();
        if (preserveAspect && size.SqrMagnitude > 0f)
        {
            r = PreserveAspectRatio(r, size);
        }

        var drawSize = new Vector2(r.width, r.height);
        var bounds = s.LocalBounds.size;
        // Vertices are scaled by the sprite's bounds and then shifted by the difference between
        // the two pivots. With a draw width of 100, rectangle pivot 0.5 and sprite pivot 0, the
        // shift is 50, so vertices at 0 and at the full bounds width land on -50 and 50. Only the
        // size of the rectangle is used, as positions are already relative to the pivot.
        var offset = Vector2.Scale(RectTransform.Pivot - spritePivot, drawSize);
        Color32 c = Color;
        builder.Clear();
        var vertices = s.Vertices;
        var uvs = s.Uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            builder.AddVertex(new Vector3(p.x / bounds.x * drawSize.x - offset.x, p.y / bounds.y * drawSize.y - offset.y, 0f), c, new Vector4(uvs[i].x, uvs[i].y, 0f, 0f));
        }

        var t = s.Triangles;
        // The sprite's indices can be used unchanged because the builder was cleared and its
        // vertices were added in the same order. An incomplete triple at the end is dropped.
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            builder.AddTriangle(t[i], t[i + 1], t[i + 2]);
        }
    }

    /// <summary>Nine quads column by column, borders measured in <paramref name="ppu"/> sprite pixels per unit.</summary>
    protected void GenerateSliced(MeshBuilder builder, Sprite s, float ppu)
    {
        // Without borders there is nothing to slice. The aspect setting is not applied here, so
        // the sprite stretches over the whole rectangle.
        if (!HasBorder)
        {
            GenerateSimple(builder, s, false);
            return;
        }

        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var padding = s.Padding / ppu;
        var r = GetPixelAdjustedRect();
        var border = AdjustedBorders(s.Border / ppu, r);

        // The four entries are grid lines from the lower left to the upper right: outer edge,
        // inner border, inner border, outer edge. They are measured from the rectangle's corner
        // first and moved to its position in the loop below.
        vertScratch[0] = new Vector2(padding.x, padding.y);
        vertScratch[1] = new Vector2(border.x, border.y);
        vertScratch[2] = new Vector2(r.width - border.z, r.height - border.w);
        vertScratch[3] = new Vector2(r.width - padding.z, r.height - padding.w);
        for (var i = 0; i < 4; i++)
        {
            vertScratch[i].x += r.x;
            vertScratch[i].y += r.y;
        }

        uvScratch[0] = new Vector2(outer.x, outer.y);
        uvScratch[1] = new Vector2(inner.x, inner.y);
        uvScratch[2] = new Vector2(inner.z, inner.w);
        uvScratch[3] = new Vector2(outer.z, outer.w);

        builder.Clear();
        Color32 c = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Leaving out the middle cell makes a frame of eight quads.
                if (!fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                AddQuad(builder,
                    new Vector2(vertScratch[x].x, vertScratch[y].y), new Vector2(vertScratch[x + 1].x, vertScratch[y + 1].y), c,
                    new Vector2(uvScratch[x].x, uvScratch[y].y), new Vector2(uvScratch[x + 1].x, uvScratch[y + 1].y));
            }
        }
    }

    /// <summary>The centre tiled and the borders repeated along the edges, sizes in <paramref name="ppu"/> sprite pixels per unit.</summary>
    protected void GenerateTiled(MeshBuilder builder, Sprite s, float ppu)
    {
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var border = s.Border;
        var size = s.Rect.size;
        var r = GetPixelAdjustedRect();
        // One tile is the sprite without its borders: 64 pixels with borders of 16 and 16 at ppu 1
        // gives 32 units. The unfitted borders are used here, while the fitted ones in b only
        // place the edges of the centre.
        var tileWidth = (size.x - border.x - border.z) / ppu;
        var tileHeight = (size.y - border.y - border.w) / ppu;
        var b = AdjustedBorders(border / ppu, r);
        builder.Clear();
        Color32 c = Color;

        var xMin = b.x;
        var xMax = r.width - b.z;
        var yMin = b.y;
        var yMax = r.height - b.w;
        var uvMin = new Vector2(inner.x, inner.y);
        var uvMax = new Vector2(inner.z, inner.w);
        // Borders that take up the whole sprite leave no tile to repeat, so a single tile spans
        // the centre and the division below does not get a zero or negative tile size from the
        // sprite.
        if (tileWidth <= 0f)
        {
            tileWidth = xMax - xMin;
        }

        if (tileHeight <= 0f)
        {
            tileHeight = yMax - yMin;
        }

        var hasBorder = HasBorder;
        var origin = r.position;
        // Texture repeat wraps the whole texture, so it can stand in for tiling only when the tile
        // is not cut out by borders or packing. Otherwise a quad is made for every tile.
        if (hasBorder || s.Packed || s.WrapMode != TextureWrapMode.Repeat)
        {
            long nW = 0, nH = 0;
            if (fillCenter)
            {
                // Rounding up counts the cut tile at the end: a centre 100 wide with tiles of 30
                // needs 4. The counts are long so that the vertex estimate does not overflow int
                // before it is compared with the limit.
                nW = (long)MathF.Ceiling((xMax - xMin) / tileWidth);
                nH = (long)MathF.Ceiling((yMax - yMin) / tileHeight);
                // With borders the grid has one more row or column on every side. For 10 by 5
                // tiles that is 4 * 12 * 7 = 336 vertices, against 200 without borders.
                var estimate = hasBorder ? 4 * (nW + 2) * (nH + 2) : 4 * nW * nH;
                if (estimate > MaxVertices)
                {
                    ReportTooManyTiles();
                    double ratio = hasBorder ? (nW + 2.0) / (nH + 2.0) : (double)nW / nH;
                    var tw = Math.Sqrt(MaxVertices / 4.0 / ratio);
                    var th = tw * ratio;
                    if (hasBorder)
                    {
                        tw -= 2;
                        th -= 2;
                    }

                    nW = (long)Math.Floor(tw);
                    nH = (long)Math.Floor(th);
                    // The tile size must follow the new counts, so that they span the centre
                    // exactly.
                    tileWidth = (xMax - xMin) / nW;
                    tileHeight = (yMax - yMin) / nH;
                }
            }
            else if (hasBorder)
            {
                nW = (long)MathF.Ceiling((xMax - xMin) / tileWidth);
                nH = (long)MathF.Ceiling((yMax - yMin) / tileHeight);
                // Only the frame is drawn: two strips of nW tiles, two of nH tiles and four
                // corners. For 10 by 5 tiles that is 34 quads, or 136 vertices.
                var estimate = (nW + nH + 2) * 2 * 4;
                if (estimate > MaxVertices)
                {
                    ReportTooManyTiles();
                    double ratio = (double)nW / nH;
                    var tw = (MaxVertices / 4.0 - 4) / (2 * (1 + ratio));
                    var th = tw * ratio;
                    nW = (long)Math.Floor(tw);
                    nH = (long)Math.Floor(th);
                    tileWidth = (xMax - xMin) / nW;
                    tileHeight = (yMax - yMin) / nH;
                }
            }

            if (fillCenter)
            {
                for (long j = 0; j < nH; j++)
                {
                    var y1 = yMin + j * tileHeight;
                    var y2 = yMin + (j + 1) * tileHeight;
                    var clippedV = uvMax.y;
                    if (y2 > yMax)
                    {
                        // The last row is cut at the edge, and its uv is cut by the same share so
                        // the picture is not squeezed. A tile from 90 to 120 in a centre ending at
                        // 100 keeps 10 / 30 of its uv range.
                        clippedV = uvMin.y + (uvMax.y - uvMin.y) * (yMax - y1) / (y2 - y1);
                        y2 = yMax;
                    }

                    // Set once per row, because only the last column can cross xMax and no later
                    // tile in the row would see the cut value.
                    var clippedU = uvMax.x;
                    for (long i = 0; i < nW; i++)
                    {
                        var x1 = xMin + i * tileWidth;
                        var x2 = xMin + (i + 1) * tileWidth;
                        if (x2 > xMax)
                        {
                            clippedU = uvMin.x + (uvMax.x - uvMin.x) * (xMax - x1) / (x2 - x1);
                            x2 = xMax;
                        }

                        AddQuad(builder, new Vector2(x1, y1) + origin, new Vector2(x2, y2) + origin, c, uvMin, new Vector2(clippedU, clippedV));
                    }
                }
            }

            if (hasBorder)
            {
                for (long j = 0; j < nH; j++)
                {
                    var y1 = yMin + j * tileHeight;
                    var y2 = yMin + (j + 1) * tileHeight;
                    var clippedV = uvMax.y;
                    if (y2 > yMax)
                    {
                        clippedV = uvMin.y + (uvMax.y - uvMin.y) * (yMax - y1) / (y2 - y1);
                        y2 = yMax;
                    }

                    // The left and right strips repeat along the height with the same cut as the
                    // centre rows, so their seams line up with it. Across the width they take the
                    // uvs between the outer and inner edges.
                    AddQuad(builder, new Vector2(0f, y1) + origin, new Vector2(xMin, y2) + origin, c, new Vector2(outer.x, uvMin.y), new Vector2(uvMin.x, clippedV));
                    AddQuad(builder, new Vector2(xMax, y1) + origin, new Vector2(r.width, y2) + origin, c, new Vector2(uvMax.x, uvMin.y), new Vector2(outer.z, clippedV));
                }

                for (long i = 0; i < nW; i++)
                {
                    var x1 = xMin + i * tileWidth;
                    var x2 = xMin + (i + 1) * tileWidth;
                    var clippedU = uvMax.x;
                    if (x2 > xMax)
                    {
                        clippedU = uvMin.x + (uvMax.x - uvMin.x) * (xMax - x1) / (x2 - x1);
                        x2 = xMax;
                    }

                    AddQuad(builder, new Vector2(x1, 0f) + origin, new Vector2(x2, yMin) + origin, c, new Vector2(uvMin.x, outer.y), new Vector2(clippedU, uvMin.y));
                    AddQuad(builder, new Vector2(x1, yMax) + origin, new Vector2(x2, r.height) + origin, c, new Vector2(uvMin.x, uvMax.y), new Vector2(clippedU, outer.w));
                }

                // The corners are drawn once and not repeated, stretched to the fitted border
                // sizes.
                AddQuad(builder, origin, new Vector2(xMin, yMin) + origin, c, new Vector2(outer.x, outer.y), new Vector2(uvMin.x, uvMin.y));
                AddQuad(builder, new Vector2(xMax, 0f) + origin, new Vector2(r.width, yMin) + origin, c, new Vector2(uvMax.x, outer.y), new Vector2(outer.z, uvMin.y));
                AddQuad(builder, new Vector2(0f, yMax) + origin, new Vector2(xMin, r.height) + origin, c, new Vector2(outer.x, uvMax.y), new Vector2(uvMin.x, outer.w));
                AddQuad(builder, new Vector2(xMax, yMax) + origin, new Vector2(r.width, r.height) + origin, c, new Vector2(uvMax.x, uvMax.y), new Vector2(outer.z, outer.w));
            }
        }
        else if (fillCenter)
        {
            // The texture repeats by itself: one quad whose uvs span the number of tiles.
            var scale = new Vector2((xMax - xMin) / tileWidth, (yMax - yMin) / tileHeight);
            // With inner uvs from 0 to 1, a centre 100 wide and tiles of 30, u runs from 0 to
            // 3.33, so the partial tile needs no separate cut.
            AddQuad(builder, new Vector2(xMin, yMin) + origin, new Vector2(xMax, yMax) + origin, c, Vector2.Scale(uvMin, scale), Vector2.Scale(uvMax, scale));
        }
    }

    /// <summary>
    /// Logged on every population that goes over the limit, not once per image.
    /// </summary>
    private void ReportTooManyTiles() =>
        Log.Error("Too many sprite tiles on Image \"" + Name + "\". The tile size will be increased. To remove the limit on the number of tiles, set the Wrap mode to Repeat in the Image Import Settings");

    /// <summary>Borders scaled with the pixel adjustment and shrunk to fit when they are wider than the rectangle.</summary>
    private Vector4 AdjustedBorders(Vector4 border, Rect adjusted)
    {
        var original = RectTransform.Rect;
        for (var axis = 0; axis <= 1; axis++)
        {
            // Borders are stored as left, bottom, right, top, so x pairs with z and y with w.
            var lo = axis == 0 ? 0 : 1;
            var hi = axis == 0 ? 2 : 3;
            // A side of length zero has no ratio to scale by, so its borders skip this step.
            var o = original.size[axis];
            if (o != 0f)
            {
                var k = adjusted.size[axis] / o;
                border[lo] *= k;
                border[hi] *= k;
            }

            var sum = border[lo] + border[hi];
            // Compared after the scaling above, so both sides are in adjusted units. Borders of 30
            // and 30 in a width of 40 are multiplied by 40 / 60 and become 20 each, which leaves a
            // centre of width zero instead of overlapping edges.
            if (adjusted.size[axis] < sum && sum != 0f)
            {
                var k = adjusted.size[axis] / sum;
                border[lo] *= k;
                border[hi] *= k;
            }
        }

        return border;
    }

    private static void AddQuad(MeshBuilder builder, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        FillGeometry.AddQuad(builder, posMin, posMax, color, uvMin, uvMax);
}
