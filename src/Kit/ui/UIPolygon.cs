using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>A filled polygon, drawn as a fan from the local origin through its corner points.</summary>
[AddComponentMenu("UI/Polygon")]
[DisallowMultipleComponent]
public class UIPolygon : MaskableGraphic
{
    [SerializeField]
    [Tooltip("使用的纹理")]
    public Texture? m_texture;

    /// <summary>Corner points in the rectangle's local coordinates (origin at the pivot).</summary>
    public Vector2[] positions = { Vector2.Zero, Vector2.Zero, Vector2.Zero };

    /// <summary>The polygon's texture, or the engine's white texture when none is set.</summary>
    public override Texture MainTexture => IsAlive(m_texture) ? m_texture! : WhiteTexture;

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        var size = RectTransform.SizeDelta;
        var w = size.x;
        var h = size.y;
        Color32 color = Color;
        var points = positions ?? Array.Empty<Vector2>();
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            builder.AddVertex(new Vector3(p.x, p.y, 0f), color, new Vector4((p.x / w) + 0.5f, (p.y / h) + 0.5f, 0f, 0f));
        }

        builder.AddVertex(Vector3.Zero, color, new Vector4(0.5f, 0.5f, 0f, 0f));
        // Without points the closing triangle would name vertex -1; there is nothing to close.
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < n - 1; i++)
        {
            builder.AddTriangle(i, i + 1, n);
        }

        builder.AddTriangle(n - 1, 0, n);
    }
}
