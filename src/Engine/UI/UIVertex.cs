namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, colour and four uv channels.</summary>
public struct UIVertex
{
    /// <summary>Position in the graphic's local space.</summary>
    public Vector3 position;

    public Vector3 normal;

    public Vector4 tangent;

    /// <summary>Vertex colour, multiplied with the texture by UI shaders.</summary>
    public Color32 color;

    /// <summary>Main texture coordinates; z and w are free for effects.</summary>
    public Vector4 uv0;

    public Vector4 uv1;

    public Vector4 uv2;

    public Vector4 uv3;

    /// <summary>The default vertex: at the origin, facing the viewer, white, uvs zero.</summary>
    public static UIVertex Simple => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}
