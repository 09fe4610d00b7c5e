namespace Engine.Rendering;

/// <summary>
/// The stencil work a material asks for. The reference is the int "_ID" (else "_Stencil"), the test is
/// "_StencilComp" (see <see cref="StencilComparison"/>; 0 and "always" without a write need no stencil),
/// and "_StencilOp" 2 replaces the stencil by the reference where the material draws.
/// </summary>
public readonly record struct StencilState(int Reference, StencilComparison Comparison, bool WritesReference, int ReadMask, int WriteMask)
{
    /// <summary>The "_StencilOp" value that writes the reference.</summary>
    public const int ReplaceOp = 2;

    /// <summary>No stencil work.</summary>
    public static StencilState None => new(0, StencilComparison.Disabled, false, 255, 255);

    /// <summary>True when drawing must set up the stencil at all.</summary>
    public bool IsActive => WritesReference || Comparison is > StencilComparison.Disabled and < StencilComparison.Always;

    /// <summary>The stencil work of <paramref name="material"/>.</summary>
    public static StencilState Of(Material? material)
    {
        if (material is null)
        {
            return None;
        }

        var reference = material.HasValue("_ID") ? material.GetInt("_ID") : material.GetInt("_Stencil");
        var comparison = material.GetInt("_StencilComp");
        if (comparison is < 0 or > 8)
        {
            comparison = 0;
        }

        var writes = material.GetInt("_StencilOp") == ReplaceOp;
        var read = material.HasValue("_StencilReadMask") ? material.GetInt("_StencilReadMask") : 255;
        var write = material.HasValue("_StencilWriteMask") ? material.GetInt("_StencilWriteMask") : 255;
        return new StencilState(reference, (StencilComparison)comparison, writes, read & 255, write & 255);
    }
}
