using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A sprite image that, drawn simple, can clip itself to an ellipse or a rounded rectangle by its own mesh,
/// so no mask or special material is needed. It builds the sliced, tiled and filled types itself too.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/UIRoundedImage")]
public partial class UIRoundedImage : Image
{
    // Class-wide so that sliced and filled builds allocate nothing; rebuilds run one at a time.
    private static readonly Vector2[] s_VertScratch = new Vector2[4];
    private static readonly Vector2[] s_UVScratch = new Vector2[4];
    private static readonly Vector3[] s_Xy = new Vector3[4];
    private static readonly Vector3[] s_Uv = new Vector3[4];

    [SerializeField]
    private ClipType m_clipType = ClipType.None;

    [SerializeField]
    [ValueRange(4f, 72f)]
    private int m_iSegments = 36;

    [SerializeField]
    [ValueRange(0f, 360f)]
    private float m_fAngleOffset = 90f;

    [SerializeField]
    private Vector2 m_v2Size = new(50f, 50f);

    [SerializeField]
    [ValueRange(1f, 18f)]
    private int m_iTriangles = 9;

    /// <summary>Clipping applied in the simple drawing type.</summary>
    public enum ClipType
    {
        None = 0,
        Rounded = 1,
        RoundedRectangle = 2,
    }

    private Sprite? activeSprite => ActiveSprite;

    /// <summary>Back to 36 ellipse segments starting at the top.</summary>
    [ContextMenu("Reset Rounded")]
    public void ResetRounded()
    {
        m_iSegments = 36;
        m_fAngleOffset = 90f;
        SetAllDirty();
    }

    /// <summary>Whether "Reset Rounded" applies: a simple sprite clipped to an ellipse.</summary>
    [ContextMenu("Reset Rounded", true)]
    public bool ValidateResetRounded() => IsAlive(Sprite) && ImageType == Type.Simple && m_clipType == ClipType.Rounded;

    /// <summary>Nine triangles per corner and radii of half the drawn size (the roundest the rectangle allows).</summary>
    [ContextMenu("Reset Rounded Rectangle")]
    public void ResetRoundedRectangle()
    {
        m_iTriangles = 9;
        var v = GetDrawingDimensions(activeSprite, PreserveAspect);
        m_v2Size = new Vector2((v.z - v.x) / 2f, (v.w - v.y) / 2f);
        SetAllDirty();
    }

    /// <summary>Whether "Reset Rounded Rectangle" applies: a simple sprite clipped to a rounded rectangle.</summary>
    [ContextMenu("Reset Rounded Rectangle", true)]
    public bool ValidateResetRoundedRectangle() => IsAlive(Sprite) && ImageType == Type.Simple && m_clipType == ClipType.RoundedRectangle;

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        var sprite = activeSprite;
        if (sprite is null)
        {
            base.OnPopulateMesh(builder);
            return;
        }

        switch (ImageType)
        {
            case Type.Simple:
                if (UseSpriteMesh)
                {
                    GenerateSprite(builder, sprite, PreserveAspect);
                }
                else if (m_clipType == ClipType.Rounded)
                {
                    GenerateRounded(builder, sprite, PreserveAspect);
                }
                else if (m_clipType == ClipType.RoundedRectangle)
                {
                    GenerateRoundedRectangle(builder, sprite, PreserveAspect);
                }
                else
                {
                    GenerateSimpleSprite(builder, sprite, PreserveAspect);
                }

                break;
            case Type.Sliced:
                GenerateSlicedSprite(builder, sprite);
                break;
            case Type.Tiled:
                GenerateTiledSprite(builder, sprite);
                break;
            case Type.Filled:
                UIFillMesh.GenerateFilled(builder, GetDrawingDimensions(sprite, PreserveAspect), sprite.OuterUV, Color, (int)Method, FillAmount, FillClockwise, FillOrigin, s_Xy, s_Uv);
                break;
            default:
                builder.Clear();
                break;
        }
    }

    /// <summary>The sprite's drawn area (transparent margins trimmed): xMin, yMin, xMax, yMax.</summary>
    private Vector4 GetDrawingDimensions(Sprite? sprite, bool shouldPreserveAspect)
    {
        var r = GetPixelAdjustedRect();
        if (sprite is null)
        {
            // Margins over a zero sprite size would be 0 / 0; without a sprite the whole rectangle is drawn.
            return new Vector4(r.xMin, r.yMin, r.xMax, r.yMax);
        }

        var m = sprite.Padding;
        var size = sprite.Rect.size;
        var sw = MathF.Round(size.x, MidpointRounding.ToEven);
        var sh = MathF.Round(size.y, MidpointRounding.ToEven);
        var f = new Vector4(m.x / sw, m.y / sh, (sw - m.z) / sw, (sh - m.w) / sh);
        if (shouldPreserveAspect && size.SqrMagnitude > 0f)
        {
            r = PreserveSpriteAspect(r, size);
        }

        return new Vector4(r.x + r.width * f.x, r.y + r.height * f.y, r.x + r.width * f.z, r.y + r.height * f.w);
    }

    private Rect PreserveSpriteAspect(Rect r, Vector2 spriteSize)
    {
        var aspect = spriteSize.x / spriteSize.y;
        var pivot = RectTransform.Pivot;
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

    private void GenerateSimpleSprite(MeshBuilder builder, Sprite sprite, bool shouldPreserveAspect)
    {
        builder.Clear();
        var v = GetDrawingDimensions(sprite, shouldPreserveAspect);
        var uv = sprite.OuterUV;
        Color32 c = Color;
        builder.AddVertex(new Vector3(v.x, v.y, 0f), c, new Vector4(uv.x, uv.y, 0f, 0f));
        builder.AddVertex(new Vector3(v.x, v.w, 0f), c, new Vector4(uv.x, uv.w, 0f, 0f));
        builder.AddVertex(new Vector3(v.z, v.w, 0f), c, new Vector4(uv.z, uv.w, 0f, 0f));
        builder.AddVertex(new Vector3(v.z, v.y, 0f), c, new Vector4(uv.z, uv.y, 0f, 0f));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }

    private void GenerateSprite(MeshBuilder builder, Sprite sprite, bool shouldPreserveAspect)
    {
        var size = sprite.Rect.size;
        var spritePivot = sprite.PivotPixels / size;
        var r = GetPixelAdjustedRect();
        if (shouldPreserveAspect && size.SqrMagnitude > 0f)
        {
            r = PreserveSpriteAspect(r, size);
        }

        var drawingSize = new Vector2(r.width, r.height);
        var bounds = sprite.LocalBounds.size;
        var offset = Vector2.Scale(RectTransform.Pivot - spritePivot, drawingSize);
        Color32 c = Color;
        builder.Clear();
        var vertices = sprite.Vertices;
        var uvs = sprite.Uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            builder.AddVertex(new Vector3(p.x / bounds.x * drawingSize.x - offset.x, p.y / bounds.y * drawingSize.y - offset.y, 0f), c, new Vector4(uvs[i].x, uvs[i].y, 0f, 0f));
        }

        var triangles = sprite.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            builder.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        }
    }

    private static void AddQuad(MeshBuilder builder, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        UIFillMesh.AddQuad(builder, posMin, posMax, color, uvMin, uvMax);
}
