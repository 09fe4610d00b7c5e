namespace Engine.Rendering;

/// <summary>
/// The fixed-function settings a material asks for: face culling ("_Cull", see <see cref="CullMode"/>), the
/// depth comparison ("_ZTest", numbered as <see cref="StencilComparison"/>; 0 tests nothing), depth writing
/// ("_ZWrite") and blending ("_Blend", see <see cref="BlendMode"/>). A material that holds none of them draws
/// like an opaque 3D surface: back faces culled, depth tested and written.
/// </summary>
public readonly record struct RenderState(CullMode Cull, StencilComparison DepthTest, bool DepthWrite, BlendMode Blend)
{
    /// <summary>Property names.</summary>
    public const string CullProperty = "_Cull", DepthTestProperty = "_ZTest", DepthWriteProperty = "_ZWrite", BlendProperty = "_Blend";

    /// <summary>What a material without settings gets.</summary>
    public static RenderState Opaque => new(CullMode.Back, StencilComparison.LessEqual, true, BlendMode.Opaque);

    /// <summary>The settings of <paramref name="material"/>.</summary>
    public static RenderState Of(Material? material)
    {
        if (material is null)
        {
            return Opaque;
        }

        var cull = material.HasValue(CullProperty) ? (CullMode)Math.Clamp(material.GetInt(CullProperty), 0, 2) : CullMode.Back;
        var test = material.HasValue(DepthTestProperty) ? material.GetInt(DepthTestProperty) : (int)StencilComparison.LessEqual;
        var write = !material.HasValue(DepthWriteProperty) || material.GetInt(DepthWriteProperty) != 0;
        var blend = material.HasValue(BlendProperty) ? (BlendMode)Math.Clamp(material.GetInt(BlendProperty), 0, 3) : BlendMode.Opaque;
        return new RenderState(cull, test is < 0 or > 8 ? StencilComparison.LessEqual : (StencilComparison)test, write, blend);
    }
}
