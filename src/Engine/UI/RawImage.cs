using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture (not an atlas sprite) drawn over the rectangle through a uv rectangle.</summary>
[AddComponentMenu("UI/Raw Image")]
public class RawImage : MaskableGraphic
{
    [SerializeField]
    private Texture? texture;

    [SerializeField]
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; without one the material's texture or white.</summary>
    public Texture? Texture
    {
        get => texture;
        set
        {
            if (texture == value)
            {
                return;
            }

            texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>Part of the texture shown, in uvs; values beyond 0..1 tile with a repeating texture.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value)
            {
                return;
            }

            uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <inheritdoc/>
    public override Texture MainTexture => IsAlive(texture) ? texture! : Material.MainTexture ?? WhiteTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels and collapses the anchors.</summary>
    public override void SetNativeSize()
    {
        var tex = MainTexture;
        var w = MathF.Round(tex.Width * uvRect.width, MidpointRounding.ToEven);
        var h = MathF.Round(tex.Height * uvRect.height, MidpointRounding.ToEven);
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(w, h);
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        var tex = MainTexture;
        builder.Clear();
        var r = GetPixelAdjustedRect();
        var texel = tex.TexelSize;
        var a = tex.Width * texel.x;
        var b = tex.Height * texel.y;
        Color32 c = Color;
        var u0 = uvRect.xMin * a;
        var v0 = uvRect.yMin * b;
        var u1 = uvRect.xMax * a;
        var v1 = uvRect.yMax * b;
        builder.AddVertex(new Vector3(r.xMin, r.yMin, 0f), c, new Vector4(u0, v0, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMin, r.yMax, 0f), c, new Vector4(u0, v1, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMax, 0f), c, new Vector4(u1, v1, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMin, 0f), c, new Vector4(u1, v0, 0f, 0f));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }
}
