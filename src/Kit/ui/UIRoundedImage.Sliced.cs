/*
 * Builds the quads of a sprite stretched over a nine-cell grid, or repeated as tiles inside its
 * border. Both generators work in the pixel-adjusted rectangle, let GetAdjustedBorders fit the
 * borders into it, lay out positions from its lower-left corner and add its position before the
 * quads are emitted. The tiled one settles tile counts and sizes first, since the centre, edge and
 * corner passes all depend on them.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedImage
{
    /// <summary>
    /// Upper bound on the estimated vertices of a tiled mesh; at four per quad it allows 16250
    /// quads.
    /// </summary>
    private const long MaxTileVertices = 65000;

    private void GenerateSlicedSprite(MeshBuilder builder, Sprite sprite)
    {
        if (!HasBorder)
        {
            GenerateSimpleSprite(builder, sprite, false);
            return;
        }

        var outer = sprite.OuterUV;
        var inner = sprite.InnerUV;
        var ppu = PixelsPerUnit;
        var r = GetPixelAdjustedRect();
        var p = sprite.Padding / ppu;
        // Order is left, bottom, right, top, already scaled to the rectangle.
        var b = GetAdjustedBorders(sprite.Border / ppu, r);

        // Each entry holds one column cut in x and one row cut in y. With width 100, borders 10
        // and 20 and no padding, the x cuts are 0, 10, 80 and 100. All four entries are rewritten
        // per call, so nothing carries over.
        s_VertScratch[0] = new Vector2(p.x, p.y);
        s_VertScratch[1] = new Vector2(b.x, b.y);
        s_VertScratch[2] = new Vector2(r.width - b.z, r.height - b.w);
        s_VertScratch[3] = new Vector2(r.width - p.z, r.height - p.w);
        for (var i = 0; i < 4; i++)
        {
            s_VertScratch[i].x += r.x;
            s_VertScratch[i].y += r.y;
        }

        // Same cut order as the positions, so one index pair selects both a cell's corners and its
        // texture area.
        s_UVScratch[0] = new Vector2(outer.x, outer.y);
        s_UVScratch[1] = new Vector2(inner.x, inner.y);
        s_UVScratch[2] = new Vector2(inner.z, inner.w);
        s_UVScratch[3] = new Vector2(outer.z, outer.w);

        builder.Clear();
        Color32 c = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Skipping the middle cell leaves a frame of eight quads.
                if (!FillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                AddQuad(builder,
                    new Vector2(s_VertScratch[x].x, s_VertScratch[y].y), new Vector2(s_VertScratch[x + 1].x, s_VertScratch[y + 1].y), c,
                    new Vector2(s_UVScratch[x].x, s_UVScratch[y].y), new Vector2(s_UVScratch[x + 1].x, s_UVScratch[y + 1].y));
            }
        }
    }

    private void GenerateTiledSprite(MeshBuilder builder, Sprite sprite)
    {
        var outer = sprite.OuterUV;
        var inner = sprite.InnerUV;
        var border = sprite.Border;
        var size = sprite.Rect.size;
        var r = GetPixelAdjustedRect();
        var k = PixelsPerUnit;
        // One tile is the sprite without its borders: 64 pixels with borders of 8 at k = 1 gives
        // 48. It uses the sprite's own border, not the fitted one, so squeezed borders don't
        // change the tile size.
        var tileWidth = (size.x - border.x - border.z) / k;
        var tileHeight = (size.y - border.y - border.w) / k;
        var b = GetAdjustedBorders(border / k, r);
        builder.Clear();
        Color32 c = Color;

        var xMin = b.x;
        var xMax = r.width - b.z;
        var yMin = b.y;
        var yMax = r.height - b.w;
        var uvMin = new Vector2(inner.x, inner.y);
        var uvMax = new Vector2(inner.z, inner.w);
        // Borders that use up the whole sprite leave no tile; one tile then spans the space, which
        // also keeps the divisions below away from zero.
        if (tileWidth <= 0f)
        {
            tileWidth = xMax - xMin;
        }

        if (tileHeight <= 0f)
        {
            tileHeight = yMax - yMin;
        }

        var hasBorder = HasBorder;
        var fillCenter = FillCenter;
        var origin = r.position;
        if (!hasBorder && !sprite.Packed && sprite.WrapMode == TextureWrapMode.Repeat)
        {
            // The texture repeats by itself: one quad whose uvs span the number of tiles.
            if (fillCenter)
            {
                var scale = new Vector2((xMax - xMin) / tileWidth, (yMax - yMin) / tileHeight);
                AddQuad(builder, new Vector2(xMin, yMin) + origin, new Vector2(xMax, yMax) + origin, c, Vector2.Scale(uvMin, scale), Vector2.Scale(uvMax, scale));
            }

            return;
        }

        // Counts are long because the product in the estimate could overflow an int when tiles are
        // tiny. They stay 0 when there is neither a centre nor a border.
        long nW = 0, nH = 0;
        if (fillCenter)
        {
            nW = (long)MathF.Ceiling((xMax - xMin) / tileWidth);
            nH = (long)MathF.Ceiling((yMax - yMin) / tileHeight);
            // Two more rows and columns account for the border around the centre tiles.
            var estimate = hasBorder ? 4 * (nW + 2) * (nH + 2) : 4 * nW * nH;
            if (estimate > MaxTileVertices)
            {
                ReportTooManyTiles();
                var ratio = hasBorder ? (double)(nW + 2) / (nH + 2) : (double)nW / nH;
                // Whatever the ratio, tw * th comes to 16250, the quad limit.
                var tw = Math.Sqrt(MaxTileVertices / 4 / ratio);
                var th = tw * ratio;
                if (hasBorder)
                {
                    // Gives up the two rows and two columns that the border takes from the limit.
                    tw -= 2;
                    th -= 2;
                }

                nW = (long)Math.Floor(tw);
                nH = (long)Math.Floor(th);
                // Fewer tiles have to cover the same span, so each one grows.
                tileWidth = (xMax - xMin) / nW;
                tileHeight = (yMax - yMin) / nH;
            }
        }
        else if (hasBorder)
        {
            nW = (long)MathF.Ceiling((xMax - xMin) / tileWidth);
            nH = (long)MathF.Ceiling((yMax - yMin) / tileHeight);
            // Without a centre there are two quads per row, two per column and four corners, each
            // with four vertices.
            var estimate = (nW + nH + 2) * 2 * 4;
            if (estimate > MaxTileVertices)
            {
                ReportTooManyTiles();
                var ratio = (double)nW / nH;
                // Sets aside the four corner quads, then shares the other 16246 so that 2 * (tw +
                // th) equals that number.
                var tw = (MaxTileVertices / 4 - 4) / (2 * (1 + ratio));
                var th = tw * ratio;
                nW = (long)Math.Floor(tw);
                nH = (long)Math.Floor(th);
                tileWidth = (xMax - xMin) / nW;
                tileHeight = (yMax - yMin) / nH;
            }
        }

        if (fillCenter)
        {
            var clippedV = uvMax.y;
            for (long j = 0; j < nH; j++)
            {
                var y1 = yMin + j * tileHeight;
                var y2 = yMin + (j + 1) * tileHeight;
                // Counts were rounded up, so the last row may stick out and is cut along with its
                // texture. With yMin 0, yMax 25 and height 10, row three runs from 20 to 30 and
                // keeps half of its v range.
                if (y2 > yMax)
                {
                    clippedV = uvMin.y + (uvMax.y - uvMin.y) * (yMax - y1) / (y2 - y1);
                    y2 = yMax;
                }

                // Starts again for each row; otherwise the cut of the previous row's last tile
                // would carry into every tile of this one.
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

        if (!hasBorder)
        {
            return;
        }

        // The side borders repeat along the same rows as the centre, with the same cut at the end,
        // so their seams line up.
        var edgeV = uvMax.y;
        for (long j = 0; j < nH; j++)
        {
            var y1 = yMin + j * tileHeight;
            var y2 = yMin + (j + 1) * tileHeight;
            if (y2 > yMax)
            {
                edgeV = uvMin.y + (uvMax.y - uvMin.y) * (yMax - y1) / (y2 - y1);
                y2 = yMax;
            }

            AddQuad(builder, new Vector2(0f, y1) + origin, new Vector2(xMin, y2) + origin, c, new Vector2(outer.x, uvMin.y), new Vector2(uvMin.x, edgeV));
            AddQuad(builder, new Vector2(xMax, y1) + origin, new Vector2(r.width, y2) + origin, c, new Vector2(uvMax.x, uvMin.y), new Vector2(outer.z, edgeV));
        }

        // Bottom and top borders do the same along the columns.
        var edgeU = uvMax.x;
        for (long i = 0; i < nW; i++)
        {
            var x1 = xMin + i * tileWidth;
            var x2 = xMin + (i + 1) * tileWidth;
            if (x2 > xMax)
            {
                edgeU = uvMin.x + (uvMax.x - uvMin.x) * (xMax - x1) / (x2 - x1);
                x2 = xMax;
            }

            AddQuad(builder, new Vector2(x1, 0f) + origin, new Vector2(x2, yMin) + origin, c, new Vector2(uvMin.x, outer.y), new Vector2(edgeU, uvMin.y));
            AddQuad(builder, new Vector2(x1, yMax) + origin, new Vector2(x2, r.height) + origin, c, new Vector2(uvMin.x, uvMax.y), new Vector2(edgeU, outer.w));
        }

        // Corners are drawn once each, never repeated.
        AddQuad(builder, origin, new Vector2(xMin, yMin) + origin, c, new Vector2(outer.x, outer.y), new Vector2(uvMin.x, uvMin.y));
        AddQuad(builder, new Vector2(xMax, 0f) + origin, new Vector2(r.width, yMin) + origin, c, new Vector2(uvMax.x, outer.y), new Vector2(outer.z, uvMin.y));
        AddQuad(builder, new Vector2(0f, yMax) + origin, new Vector2(xMin, r.height) + origin, c, new Vector2(outer.x, uvMax.y), new Vector2(uvMin.x, outer.w));
        AddQuad(builder, new Vector2(xMax, yMax) + origin, new Vector2(r.width, r.height) + origin, c, new Vector2(uvMax.x, uvMax.y), new Vector2(outer.z, outer.w));
    }

    /// <summary>
    /// Only logs; the caller goes on with fewer, larger tiles.
    /// </summary>
    private void ReportTooManyTiles() =>
        Log.Error("Too many sprite tiles on Image \"" + SceneObject.Name + "\". The tile size will be increased. To remove the limit on the number of tiles, set the Wrap mode to Repeat in the Image Import Settings");

    // Borders follow the pixel adjustment of the rectangle, then shrink together when they do not fit.
    private Vector4 GetAdjustedBorders(Vector4 border, Rect adjustedRect)
    {
        var original = RectTransform.Rect;
        for (var axis = 0; axis <= 1; axis++)
        {
            // Axis 0 pairs left with right (x, z), axis 1 bottom with top (y, w).
            var lo = axis == 0 ? 0 : 1;
            var hi = axis == 0 ? 2 : 3;
            var o = original.size[axis];
            var a = adjustedRect.size[axis];
            // A side of zero length has no ratio, so its borders stay unscaled.
            if (o != 0f)
            {
                var k = a / o;
                border[lo] *= k;
                border[hi] *= k;
            }

            var sum = border[lo] + border[hi];
            if (a < sum && sum != 0f)
            {
                // For a side of 30 with borders 20 and 40, k is 0.5 and they become 10 and 20,
                // filling it exactly.
                var k = a / sum;
                border[lo] *= k;
                border[hi] *= k;
            }
        }

        return border;
    }
}
