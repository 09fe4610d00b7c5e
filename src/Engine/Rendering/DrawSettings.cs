namespace Engine.Rendering;

/// <summary>
/// The fixed-function settings a 3D draw of a material asks for: face culling ("_Cull", see <see cref="CullMode"/>),
/// the depth comparison ("_ZTest", numbered as <see cref="StencilComparison"/>; 0 tests nothing), depth writing
/// ("_ZWrite") and blending ("_SrcBlend" and "_DstBlend", see <see cref="BlendFactor"/>). What a material does not
/// hold falls back to an opaque-looking default: back faces culled, depth tested and written, mixed by alpha
/// (which leaves opaque colours as they are).
/// </summary>
public readonly record struct DrawSettings(CullMode Cull, StencilComparison DepthTest, bool DepthWrite, BlendFactor SrcBlend, BlendFactor DstBlend)
{
    /// <summary>Property names.</summary>
    public const string CullProperty = "_Cull", DepthTestProperty = "_ZTest", DepthWriteProperty = "_ZWrite",
        SrcBlendProperty = "_SrcBlend", DstBlendProperty = "_DstBlend";

    /// <summary>What a material without settings gets.</summary>
    public static DrawSettings Default => new(CullMode.Back, StencilComparison.LessEqual, true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);

    /// <summary>True when the draw mixes with what is already there.</summary>
    public bool Blends => SrcBlend != BlendFactor.One || DstBlend != BlendFactor.Zero;

    /// <summary>The settings of <paramref name="material"/>.</summary>
    public static DrawSettings Of(Material? material)
    {
        var d = Default;
        if (material is null)
        {
            return d;
        }

        var cull = material.HasValue(CullProperty) ? material.GetInt(CullProperty) : (int)d.Cull;
        var test = material.HasValue(DepthTestProperty) ? material.GetInt(DepthTestProperty) : (int)d.DepthTest;
        var write = !material.HasValue(DepthWriteProperty) || material.GetInt(DepthWriteProperty) != 0;
        var src = material.HasValue(SrcBlendProperty) ? material.GetInt(SrcBlendProperty) : (int)d.SrcBlend;
        var dst = material.HasValue(DstBlendProperty) ? material.GetInt(DstBlendProperty) : (int)d.DstBlend;
        if (src is < 0 or > 10 || dst is < 0 or > 10)
        {
            (src, dst) = ((int)d.SrcBlend, (int)d.DstBlend);
        }

        return new DrawSettings(
            cull is < 0 or > 2 ? d.Cull : (CullMode)cull,
            test is < 0 or > 8 ? d.DepthTest : (StencilComparison)test,
            write,
            (BlendFactor)src,
            (BlendFactor)dst);
    }
}
