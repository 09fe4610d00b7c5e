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
    // Class-wide so that filled builds allocate nothing; rebuilds run one at a time.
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
                    GenerateSpriteMesh(builder, sprite);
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
                    GenerateSimple(builder, sprite, PreserveAspect);
                }

                break;
            case Type.Sliced:
                // The base image's sliced and tiled generators, with the sprite's pixels per unit unmultiplied.
                GenerateSliced(builder, sprite, PixelsPerUnit);
                break;
            case Type.Tiled:
                GenerateTiled(builder, sprite, PixelsPerUnit);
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
        if (sprite is null)
        {
            // Margins over a zero sprite size would be 0 / 0; without a sprite the whole rectangle is drawn.
            var r = GetPixelAdjustedRect();
            return new Vector4(r.xMin, r.yMin, r.xMax, r.yMax);
        }

        return DrawingDimensions(sprite, shouldPreserveAspect);
    }
}
