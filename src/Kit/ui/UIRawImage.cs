using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>A raw image drawn simple, tiled (uvs stretched by the tile count) or filled straight or radially.</summary>
[AddComponentMenu("DuzeRuv/UI/UIRawImage")]
public partial class UIRawImage : RawImage
{
    // Shared by every instance so that filled builds allocate nothing; rebuilds run one at a time.
    private static readonly Vector3[] s_Xy = new Vector3[4];
    private static readonly Vector3[] s_Uv = new Vector3[4];

    [SerializeField]
    private Type m_Type = Type.Simple;

    [SerializeField]
    private FillMethod m_FillMethod = FillMethod.Radial360;

    [SerializeField]
    [ValueRange(0f, 1f)]
    private float m_FillAmount = 1f;

    [SerializeField]
    private bool m_FillClockwise = true;

    [SerializeField]
    private int m_FillOrigin;

    /// <summary>Drawing type.</summary>
    public Type type
    {
        get => m_Type;
        set
        {
            if (m_Type != value)
            {
                m_Type = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How a filled image grows; a new method starts again from origin 0.</summary>
    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set
        {
            if (m_FillMethod != value)
            {
                m_FillMethod = value;
                m_FillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Share of the image shown, kept to 0..1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            // The raw value is compared, so setting 1.5 twice dirties the mesh twice while storing 1.
            if (m_FillAmount != value)
            {
                m_FillAmount = Mathx.Clamp01(value);
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Direction of radial fills.</summary>
    public bool fillClockwise
    {
        get => m_FillClockwise;
        set
        {
            if (m_FillClockwise != value)
            {
                m_FillClockwise = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Start edge or corner of the fill; which origin enumeration applies depends on the fill method.</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set
        {
            if (m_FillOrigin != value)
            {
                m_FillOrigin = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Kept for callers that size images from their source; raw images keep their size.</summary>
    public virtual void SetOriginalSize()
    {
    }

    /// <summary>Reports no original size: both outputs are 0 whatever the path.</summary>
    public void GetTextureOriginalSize(string path, out int width, out int height)
    {
        width = 0;
        height = 0;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        if (!IsAlive(MainTexture))
        {
            base.OnPopulateMesh(builder);
            return;
        }

        switch (m_Type)
        {
            case Type.Simple:
                GenerateSimpleSprite(builder);
                break;
            case Type.Tiled:
                GenerateTiledSprite(builder);
                break;
            case Type.Filled:
                GenerateFilledSprite(builder);
                break;
            default:
                builder.Clear();
                break;
        }
    }

    private Vector4 GetDrawingDimensions()
    {
        var r = GetPixelAdjustedRect();
        return new Vector4(r.xMin, r.yMin, r.xMax, r.yMax);
    }

    private Vector4 GetOuterUV()
    {
        var tex = MainTexture;
        if (!IsAlive(tex))
        {
            return Vector4.Zero;
        }

        var texel = tex.TexelSize;
        var a = tex.Width * texel.x;
        var b = tex.Height * texel.y;
        var uv = UvRect;
        return new Vector4(uv.xMin * a, uv.yMin * b, uv.xMax * a, uv.yMax * b);
    }

    private void GenerateSimpleSprite(MeshBuilder builder)
    {
        builder.Clear();
        var v = GetDrawingDimensions();
        var uv = GetOuterUV();
        Color32 c = Color;
        builder.AddVertex(new Vector3(v.x, v.y, 0f), c, new Vector4(uv.x, uv.y, 0f, 0f));
        builder.AddVertex(new Vector3(v.x, v.w, 0f), c, new Vector4(uv.x, uv.w, 0f, 0f));
        builder.AddVertex(new Vector3(v.z, v.w, 0f), c, new Vector4(uv.z, uv.w, 0f, 0f));
        builder.AddVertex(new Vector3(v.z, v.y, 0f), c, new Vector4(uv.z, uv.y, 0f, 0f));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }

    private void GenerateTiledSprite(MeshBuilder builder)
    {
        var tex = MainTexture;
        var uvRect = UvRect;
        var tileWidth = MathF.Round(uvRect.width * tex.Width, MidpointRounding.ToEven);
        var tileHeight = MathF.Round(uvRect.height * tex.Height, MidpointRounding.ToEven);
        var outer = GetOuterUV();
        var v = GetDrawingDimensions();
        builder.Clear();
        if (tileWidth <= 0f)
        {
            tileWidth = v.z - v.x;
        }

        if (tileHeight <= 0f)
        {
            tileHeight = v.w - v.y;
        }

        var nx = (v.z - v.x) / tileWidth;
        var ny = (v.w - v.y) / tileHeight;
        AddQuad(builder, new Vector2(v.x, v.y), new Vector2(v.z, v.w), Color,
            new Vector2(outer.x * nx, outer.y * ny), new Vector2(outer.z * nx, outer.w * ny));
    }

    private void GenerateFilledSprite(MeshBuilder builder) =>
        UIFillMesh.GenerateFilled(builder, GetDrawingDimensions(), GetOuterUV(), Color, (int)m_FillMethod, m_FillAmount, m_FillClockwise, m_FillOrigin, s_Xy, s_Uv);

    private static void AddQuad(MeshBuilder builder, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        FillGeometry.AddQuad(builder, posMin, posMax, color, uvMin, uvMax);
}
