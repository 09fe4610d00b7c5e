using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Per-object data of an instanced draw as the GPU reads it: the model matrix by columns and the material colour.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuInstance
{
    /// <summary>Bytes per instance; column n of the model matrix starts at n times 16 bytes, the colour after them.</summary>
    public const int Size = 80;
    public const int ColorOffset = 64;

    public Vector4 Column0;
    public Vector4 Column1;
    public Vector4 Column2;
    public Vector4 Column3;
    public Vector4 Color;

    public GpuInstance(in Matrix4x4 m, Color color)
    {
        Column0 = new Vector4(m.m00, m.m10, m.m20, m.m30);
        Column1 = new Vector4(m.m01, m.m11, m.m21, m.m31);
        Column2 = new Vector4(m.m02, m.m12, m.m22, m.m32);
        Column3 = new Vector4(m.m03, m.m13, m.m23, m.m33);
        Color = new Vector4(color.r, color.g, color.b, color.a);
    }
}
