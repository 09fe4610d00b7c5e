/*
 * Rewrites a graphic's mesh while it is being built, so that one picture covers its rectangle
 * symmetrically. ModifyMesh expands the mesh to a triangle stream, in which each three consecutive
 * vertices form a triangle, and chooses a path by image type. Simple and sliced pictures are first
 * squeezed towards the minimum corner and then copied by reflection, while tiled ones keep their
 * geometry and only have uvs flipped. The helpers all edit the same list in place and pass along a
 * vertex count, which must match the list's length when mirroring starts. SetNativeSize is
 * separate: it changes the rectangle, not the vertices.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Squeezes the graphic's picture into the left half, the bottom half or the bottom-left quarter and fills
/// the rest with mirrored copies, so symmetric art needs only that part; tiled images flip every other tile.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Effect/UIMirror")]
[RequireComponent(typeof(Graphic))]
public class UIMirror : MeshEffect
{
    [SerializeField]
    private MirrorType m_mirrorType = MirrorType.None;

    [NonSerialized]
    private RectTransform? m_rectTransform;

    /// <summary>Which part the picture keeps and where its copies go.</summary>
    public enum MirrorType
    {
        /// <summary>
        /// The numbers are what the serialized field holds, so renumbering would change the meaning
        /// of stored values.
        /// </summary>
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        /// <summary>
        /// Acts as Horizontal and Vertical together; the code tests for it by name beside each of
        /// them, not as a bit combination.
        /// </summary>
        Quarter = 3,
    }

    /// <summary>The mirror kind; a change rebuilds the graphic's mesh.</summary>
    public MirrorType mirrorType
    {
        get => m_mirrorType;
        set
        {
            if (m_mirrorType == value)
            {
                return;
            }

            // Only the mesh is refreshed here. The rectangle keeps its size, so SetNativeSize has
            // to be called again if the size should follow the new kind.
            m_mirrorType = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>The object's rectangle transform, looked up once.</summary>
    public RectTransform rectTransform => m_rectTransform ??= (RectTransform)Transform;

    /// <summary>Sizes the rectangle to the picture's native size, doubled along each mirrored axis.</summary>
    public void SetNativeSize()
    {
        var graphic = Graphic;
        if (graphic is null)
        {
            return;
        }

        float w, h;
        if (graphic is Image image)
        {
            var sprite = image.ActiveSprite;
            if (sprite is null)
            {
                return;
            }

            w = sprite.Rect.width / image.PixelsPerUnit;
            h = sprite.Rect.height / image.PixelsPerUnit;
        }
        else if (graphic is RawImage raw)
        {
            var tex = raw.MainTexture;
            if (!IsAlive(tex))
            {
                return;
            }

            // Dividing by the uv size gives the size at which the texture keeps its own scale: a
            // 256 wide texture with a uv width of 2 repeats twice and yields 128. Halves round to
            // the even number.
            w = MathF.Round(tex.Width / raw.UvRect.width, MidpointRounding.ToEven);
            h = MathF.Round(tex.Height / raw.UvRect.height, MidpointRounding.ToEven);
        }
        else
        {
            return;
        }

        // With both anchors at the same point, SizeDelta is the size itself; with stretched
        // anchors it would be added to the parent's share and the result would be wrong.
        rectTransform.AnchorMax = rectTransform.AnchorMin;
        if (m_mirrorType is MirrorType.Horizontal or MirrorType.Quarter)
        {
            // The picture will be squeezed to half the rectangle on this axis, so a doubled
            // rectangle shows it at its native scale: 100 becomes 200, of which the picture takes
            // 100.
            w *= 2f;
        }

        if (m_mirrorType is MirrorType.Vertical or MirrorType.Quarter)
        {
            h *= 2f;
        }

        rectTransform.SizeDelta = new Vector2(w, h);
        graphic.SetVerticesDirty();
    }

    /// <inheritdoc/>
    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive())
        {
            return;
        }

        var output = new List<UIVertex>();
        builder.GetTriangleStream(output);
        // Taken before anything is appended, so it marks the source vertices and separates them
        // from the copies added later.
        var count = output.Count;
        if (Graphic is Image image)
        {
            // An image type without a case here, such as a filled one, gets no mirroring: its
            // triangles go back into the builder as they came.
            switch (image.ImageType)
            {
                case Image.Type.Tiled:
                    DrawTiled(output, count);
                    break;
                case Image.Type.Sliced:
                    DrawSliced(output, count);
                    break;
                case Image.Type.Simple:
                    DrawSimple(output, count);
                    break;
            }
        }
        else
        {
            DrawSimple(output, count);
        }

        // The stream already holds the source triangles, so without clearing they would be drawn a
        // second time under the result.
        builder.Clear();
        builder.AddTriangleStream(output);
    }

    /// <summary>Squeezes the picture and appends its mirrored copies.</summary>
    protected void DrawSimple(List<UIVertex> output, int count)
    {
        var rect = Graphic!.GetPixelAdjustedRect();
        // The order matters: squeezing first frees the other half, and the reflection then fills
        // it. Both steps must use the same rectangle, or the halves would not meet at the centre
        // line.
        SimpleScale(rect, output, count);
        Mirror(rect, output, count);
    }

    /// <summary>Like <see cref="DrawSimple"/>, but the borders keep their size and collapsed triangles are dropped.</summary>
    protected void DrawSliced(List<UIVertex> output, int count)
    {
        // Without a border there are no fixed edges to protect, so the picture is treated as a
        // simple one.
        if (Graphic is not Image { HasBorder: true })
        {
            DrawSimple(output, count);
            return;
        }

        var rect = Graphic.GetPixelAdjustedRect();
        SlicedScale(rect, output, count);
        // The count is replaced because triangles may have gone; mirroring with the old one would
        // index past the end of the shortened list.
        count = SliceExcludeVerts(output, count);
        Mirror(rect, output, count);
    }

    /// <summary>Flips the uvs of every other tile column (and/or row), so neighbouring tiles mirror each other.</summary>
    protected void DrawTiled(List<UIVertex> verts, int count)
    {
        if (Graphic is not Image image || image.ActiveSprite is not { } sprite)
        {
            return;
        }

        var rect = image.GetPixelAdjustedRect();
        var inner = sprite.InnerUV;
        var tileWidth = sprite.Rect.width / image.PixelsPerUnit;
        var tileHeight = sprite.Rect.height / image.PixelsPerUnit;
        if (count < 3)
        {
            return;
        }

        var horizontal = m_mirrorType is MirrorType.Horizontal or MirrorType.Quarter;
        var vertical = m_mirrorType is MirrorType.Vertical or MirrorType.Quarter;
        // Works on whole triangles, since a single vertex on a tile edge belongs to two tiles and
        // can't tell which one is meant.
        for (var i = 0; i + 2 < count; i += 3)
        {
            var v1 = verts[i];
            var v2 = verts[i + 1];
            var v3 = verts[i + 2];
            if (horizontal)
            {
                var cx = GetCenter(v1.position.x, v2.position.x, v3.position.x);
                // The tile index is counted from the rectangle's left edge, and odd tiles are
                // flipped. With xMin -50 and tiles 40 wide, a triangle spanning -10 to 30 has its
                // middle at 10, and (10 + 50) / 40 = 1.5 gives tile 1, which is flipped; the tile
                // from -50 to -10 is tile 0 and stays.
                if ((int)MathF.Floor((cx - rect.xMin) / tileWidth) % 2 == 1)
                {
                    v1.uv0 = Flat(GetOverturnUV(new Vector2(v1.uv0.x, v1.uv0.y), inner.x, inner.z, true));
                    v2.uv0 = Flat(GetOverturnUV(new Vector2(v2.uv0.x, v2.uv0.y), inner.x, inner.z, true));
                    v3.uv0 = Flat(GetOverturnUV(new Vector2(v3.uv0.x, v3.uv0.y), inner.x, inner.z, true));
                }
            }

            if (vertical)
            {
                var cy = GetCenter(v1.position.y, v2.position.y, v3.position.y);
                // Tested apart from the columns, so with Quarter a tile in an odd column and an
                // odd row is flipped on both axes.
                if ((int)MathF.Floor((cy - rect.yMin) / tileHeight) % 2 == 1)
                {
                    v1.uv0 = Flat(GetOverturnUV(new Vector2(v1.uv0.x, v1.uv0.y), inner.y, inner.w, false));
                    v2.uv0 = Flat(GetOverturnUV(new Vector2(v2.uv0.x, v2.uv0.y), inner.y, inner.w, false));
                    v3.uv0 = Flat(GetOverturnUV(new Vector2(v3.uv0.x, v3.uv0.y), inner.y, inner.w, false));
                }
            }

            verts[i] = v1;
            verts[i + 1] = v2;
            verts[i + 2] = v3;
        }
    }

    /// <summary>Grows the list's capacity once to hold <paramref name="addCount"/> more vertices.</summary>
    protected void ExtendCapacity(List<UIVertex> verts, int addCount)
    {
        // The mirroring step knows how many vertices it will add, so reserving them here avoids
        // repeated regrowth while they are appended.
        var needed = verts.Count + addCount;
        if (verts.Capacity < needed)
        {
            verts.Capacity = needed;
        }
    }

    /// <summary>Moves every vertex halfway towards the rectangle's minimum corner along each mirrored axis.</summary>
    protected void SimpleScale(Rect rect, List<UIVertex> verts, int count)
    {
        var horizontal = m_mirrorType is MirrorType.Horizontal or MirrorType.Quarter;
        var vertical = m_mirrorType is MirrorType.Vertical or MirrorType.Quarter;
        for (var i = 0; i < count; i++)
        {
            var v = verts[i];
            if (horizontal)
            {
                // Averaging with the minimum edge leaves that edge in place and brings the far
                // edge to the centre: in a rectangle from -50 to 50, -50 stays, 0 becomes -25 and
                // 50 becomes 0.
                v.position.x = (v.position.x + rect.x) * 0.5f;
            }

            if (vertical)
            {
                v.position.y = (v.position.y + rect.y) * 0.5f;
            }

            verts[i] = v;
        }
    }

    /// <summary>Squeezes a sliced picture while its borders keep their size.</summary>
    protected void SlicedScale(Rect rect, List<UIVertex> verts, int count)
    {
        var b = GetAdjustedBorders(rect);
        var horizontal = m_mirrorType is MirrorType.Horizontal or MirrorType.Quarter;
        var vertical = m_mirrorType is MirrorType.Vertical or MirrorType.Quarter;
        var centre = rect.center;
        for (var i = 0; i < count; i++)
        {
            var v = verts[i];
            if (horizontal)
            {
                // The vertex coordinate itself (relative to the pivot) is compared with the border width.
                if (b.x > rect.width * 0.5f && v.position.x >= centre.x)
                {
                    v.position.x = centre.x;
                }
                else if (v.position.x >= b.x)
                {
                    // With a rectangle from -50 to 50 and a border of 10, the slice edges -50,
                    // -40, 40 and 50 become -50, -40, -5 and 0.
                    v.position.x = (v.position.x + rect.x) * 0.5f;
                }
            }

            if (vertical)
            {
                if (b.y > rect.height * 0.5f && v.position.y >= centre.y)
                {
                    v.position.y = centre.y;
                }
                else if (v.position.y >= b.y)
                {
                    v.position.y = (v.position.y + rect.y) * 0.5f;
                }
            }

            verts[i] = v;
        }
    }

    /// <summary>Appends a copy of each of the first <paramref name="count"/> vertices reflected across the centre line.</summary>
    protected void MirrorVerts(Rect rect, List<UIVertex> verts, int count, bool isHorizontal)
    {
        var centre = rect.center;
        // The bound is the passed count and not the list's length, which grows with each Add and
        // would keep the loop from ending. Each copy keeps its uv, so the picture appears
        // reversed: with the centre at 0, a vertex at -30 is copied to 30.
        for (var i = 0; i < count; i++)
        {
            var v = verts[i];
            if (isHorizontal)
            {
                v.position.x = centre.x * 2f - v.position.x;
            }
            else
            {
                v.position.y = centre.y * 2f - v.position.y;
            }

            verts.Add(v);
        }
    }

    /// <summary>Drops triangles with two coinciding corners; triangle order is not kept. Returns the new count.</summary>
    protected int SliceExcludeVerts(List<UIVertex> verts, int count)
    {
        var end = count;
        for (var i = 0; i < end; i += 3)
        {
            var last = false;
            // A loop and not a single test, because the triangle moved into this slot from the end
            // may be collapsed too.
            while (IsDegenerate(verts, i))
            {
                end -= 3;
                // The collapsed triangle was itself the last one left, so there is nothing to move
                // into its place.
                if (i >= end)
                {
                    last = true;
                    break;
                }

                verts[i] = verts[end];
                verts[i + 1] = verts[end + 1];
                verts[i + 2] = verts[end + 2];
            }

            if (last)
            {
                break;
            }
        }

        // Cuts off the vacated tail. With 12 vertices and one collapsed triangle at index 3,
        // vertices 9 to 11 are moved to 3 to 5, the last three are removed and 9 is returned.
        verts.RemoveRange(end, count - end);
        return end;
    }

    /// <summary>The current sprite's border in UI units, shrunk together on an axis where it does not fit.</summary>
    protected Vector4 GetAdjustedBorders(Rect rect)
    {
        if (Graphic is not Image image || image.ActiveSprite is not { } sprite)
        {
            return Vector4.Zero;
        }

        var border = sprite.Border / image.PixelsPerUnit;
        for (var axis = 0; axis <= 1; axis++)
        {
            var sum = border[axis] + border[axis + 2];
            var size = rect.size[axis];
            // Both borders of an axis shrink by the same factor, keeping their proportion: 60 and
            // 40 in a width of 50 give a factor of 0.5, so 30 and 20. The zero test keeps the
            // division valid.
            if (sum != 0f && size < sum)
            {
                var k = size / sum;
                border[axis] *= k;
                border[axis + 2] *= k;
            }
        }

        return border;
    }

    /// <summary>Middle of the range the three values span.</summary>
    protected float GetCenter(float p1, float p2, float p3) =>
        (MathF.Max(MathF.Max(p1, p2), p3) + MathF.Min(MathF.Min(p1, p2), p3)) / 2f;

    /// <summary>The uv reflected within start..end along one axis.</summary>
    protected Vector2 GetOverturnUV(Vector2 uv, float start, float end, bool isHorizontal)
    {
        if (isHorizontal)
        {
            // Swaps the two ends and keeps the middle: within 0.25 to 0.75, 0.25 becomes 0.75 and
            // 0.5 stays.
            uv.x = start + end - uv.x;
        }
        else
        {
            uv.y = start + end - uv.y;
        }

        return uv;
    }

    private static Vector4 Flat(Vector2 uv) => new(uv.x, uv.y, 0f, 0f);

    private static bool IsDegenerate(List<UIVertex> verts, int i)
    {
        var a = verts[i].position;
        var b = verts[i + 1].position;
        var c = verts[i + 2].position;
        return Close(a, b) || Close(b, c) || Close(a, c);
    }

    /// <summary>
    /// Compares the squared distance, which saves a square root; the limit corresponds to a
    /// distance of about 0.00001 units.
    /// </summary>
    private static bool Close(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 9.9999994e-11f;

    private void Mirror(Rect rect, List<UIVertex> output, int count)
    {
        switch (m_mirrorType)
        {
            case MirrorType.Horizontal:
                ExtendCapacity(output, count);
                MirrorVerts(rect, output, count, true);
                break;
            case MirrorType.Vertical:
                ExtendCapacity(output, count);
                MirrorVerts(rect, output, count, false);
                break;
            case MirrorType.Quarter:
                // Three further copies are needed to fill the other quarters, so the list ends at
                // four times the count.
                ExtendCapacity(output, count * 3);
                MirrorVerts(rect, output, count, true);
                // The second pass takes in the first pass's copies, hence the doubled count: 6
                // vertices become 12, then 24. This relies on the list holding exactly count
                // vertices at the start, so that the copies directly follow their sources.
                MirrorVerts(rect, output, count * 2, false);
                break;
        }
    }
}
