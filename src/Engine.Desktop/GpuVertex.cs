using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// One vertex as the GPU reads it: position, colour (four bytes, normalised), texture coordinate and normal
/// (zero for canvas geometry, which is never lit).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    /// <summary>Bytes per vertex; the attribute offsets below follow the field order.</summary>
    public const int Size = 36;
    public const int ColorOffset = 12;
    public const int UvOffset = 16;
    public const int NormalOffset = 24;

    public float X;
    public float Y;
    public float Z;
    public Color32 Color;
    public float U;
    public float V;
    public float NX;
    public float NY;
    public float NZ;

    public GpuVertex(float x, float y, float z, Color32 color, float u, float v)
    {
        X = x;
        Y = y;
        Z = z;
        Color = color;
        U = u;
        V = v;
    }

    public GpuVertex(Vector3 position, Color32 color, Vector2 uv, Vector3 normal)
        : this(position.x, position.y, position.z, color, uv.x, uv.y)
    {
        NX = normal.x;
        NY = normal.y;
        NZ = normal.z;
    }
}
