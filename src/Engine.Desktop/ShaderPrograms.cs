using Engine.Rendering;
using Engine.UI;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The GPU programs behind the engine's shader names, compiled once per window. A material picks its
/// program by shader name and keywords (OUTLINE_ON, UNDERLAY_ON, and a gray switch); its properties
/// become the program's uniforms at each draw, so material edits need no bookkeeping here.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint ColorAttribute = 1;
    public const uint UvAttribute = 2;

    /// <summary>Name of the gray UI shader; materials of it draw their graphic in gray levels.</summary>
    public const string GrayShader = ShaderRegistry.UIGray;

    /// <summary>Name of the shader that clips to the rectangle in vector <c>_MaskRect</c>.</summary>
    public const string MaskRectShader = ShaderRegistry.UIMaskRect;

    private readonly GL gl;
    private readonly GpuProgram ui;
    private readonly GpuProgram sdf;

    public ShaderPrograms(GL gl)
    {
        this.gl = gl;
        ui = GpuProgram.Link(gl, "UI", ShaderSources.Vertex, ShaderSources.Ui);
        sdf = GpuProgram.Link(gl, "distance-field text", ShaderSources.Vertex, ShaderSources.DistanceField);
        foreach (var p in new[] { ui, sdf })
        {
            gl.UseProgram(p.Id);
            p.Set("texture0", 0);
        }

        gl.UseProgram(0);
    }

    /// <summary>Programs made current so far (tests and diagnostics: a program switch is a cost to batch away).</summary>
    public int Switches { get; private set; }

    private uint current;

    /// <summary>
    /// Makes the material's program current and loads its uniforms, including where the geometry goes:
    /// <paramref name="model"/> places it, <paramref name="viewProjection"/> projects it.
    /// </summary>
    public GpuProgram Apply(Engine.Rendering.Material material, Texture? texture, in Matrix4x4 viewProjection, in Matrix4x4 model, Vector4 uvTransform)
    {
        var name = material.Shader?.Name ?? ShaderRegistry.UIDefault;
        var gray = name == GrayShader || material.IsKeywordEnabled("GRAY_ON") ? 1 : 0;
        GpuProgram p;
        if (name == FontAsset.DistanceFieldShader || name == RichText.PlainShaderName)
        {
            p = Use(sdf);
            p.Set("_FaceColor", material.HasProperty("_FaceColor") ? material.GetColor("_FaceColor") : Color.White);
            p.Set("_FaceDilate", material.GetFloat("_FaceDilate"));
            var effects = name == FontAsset.DistanceFieldShader;
            p.Set("outlineOn", effects && material.IsKeywordEnabled("OUTLINE_ON") ? 1 : 0);
            p.Set("_OutlineColor", material.GetColor("_OutlineColor"));
            p.Set("_OutlineWidth", material.GetFloat("_OutlineWidth"));
            p.Set("_OutlineSoftness", material.GetFloat("_OutlineSoftness"));
            p.Set("underlayOn", effects && material.IsKeywordEnabled("UNDERLAY_ON") ? 1 : 0);
            p.Set("_UnderlayColor", material.GetColor("_UnderlayColor"));
            p.Set("_UnderlayOffsetX", material.GetFloat("_UnderlayOffsetX"));
            p.Set("_UnderlayOffsetY", material.GetFloat("_UnderlayOffsetY"));
            p.Set("_UnderlayDilate", material.GetFloat("_UnderlayDilate"));
            p.Set("_UnderlaySoftness", material.GetFloat("_UnderlaySoftness"));
            var texel = texture?.TexelSize ?? Vector2.One;
            p.Set("texel", texel.x, texel.y);
            p.Set("spread", material.HasProperty("_GradientScale") ? material.GetFloat("_GradientScale") : 5f);
            p.Set("grayOn", gray);
        }
        else
        {
            p = Use(ui);
            p.Set("_Color", material.HasProperty(Engine.Rendering.Material.ColorProperty) ? material.Color : Color.White);
            p.Set("grayOn", gray);
            var mask = name == MaskRectShader || material.HasProperty("_MaskRect") && material.IsKeywordEnabled("MASK_RECT_ON");
            p.Set("maskOn", mask ? 1 : 0);
            if (mask)
            {
                var r = material.GetVector("_MaskRect");
                p.Set("_MaskRect", r.x, r.y, r.z, r.w);
            }
        }

        p.Set("viewProjection", viewProjection);
        p.Set("model", model);
        p.Set("uvTransform", uvTransform.x, uvTransform.y, uvTransform.z, uvTransform.w);
        return p;
    }

    private GpuProgram Use(GpuProgram p)
    {
        if (current != p.Id)
        {
            gl.UseProgram(p.Id);
            current = p.Id;
            Switches++;
        }

        return p;
    }

    /// <summary>Forgets which program is current (someone else used GL directly).</summary>
    public void Invalidate() => current = 0;

    public void Dispose()
    {
        ui.Dispose();
        sdf.Dispose();
    }
}
