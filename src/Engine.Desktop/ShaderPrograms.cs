using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU programs behind the engine's shader names. A material picks its program by shader name and
/// keywords (OUTLINE_ON, UNDERLAY_ON, and a gray switch); its properties become the program's uniforms.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    /// <summary>Name of the gray UI shader; materials of it draw their graphic in gray levels.</summary>
    public const string GrayShader = ShaderRegistry.UIGray;

    /// <summary>Name of the shader that clips to the screen rectangle in vector <c>_MaskRect</c>.</summary>
    public const string MaskRectShader = ShaderRegistry.UIMaskRect;

    private Program ui = null!;
    private Program sdf = null!;

    private sealed class Program
    {
        public Raylib_cs.Shader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int Loc(string name)
        {
            if (!Locations.TryGetValue(name, out var loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                Locations[name] = loc;
            }

            return loc;
        }
    }

    public void Initialize()
    {
        ui = Load(ShaderSources.Ui);
        sdf = Load(ShaderSources.DistanceField);
    }

    private static Program Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("A UI shader failed to compile; see the log above.");
        }

        return new Program { Shader = shader };
    }

    /// <summary>Makes the material's program current and loads its uniforms; call with the batch flushed.</summary>
    public void Apply(Engine.Rendering.Material material, Texture texture)
    {
        var name = material.Shader?.Name ?? ShaderRegistry.UIDefault;
        var gray = name == GrayShader || material.IsKeywordEnabled("GRAY_ON") ? 1 : 0;
        if (name == FontAsset.DistanceFieldShader || name == RichText.PlainShaderName)
        {
            var p = sdf;
            Raylib.BeginShaderMode(p.Shader);
            SetColor(p, "_FaceColor", material.HasProperty("_FaceColor") ? material.GetColor("_FaceColor") : Engine.Color.White);
            SetFloat(p, "_FaceDilate", material.GetFloat("_FaceDilate"));
            var effects = name == FontAsset.DistanceFieldShader;
            SetInt(p, "outlineOn", effects && material.IsKeywordEnabled("OUTLINE_ON") ? 1 : 0);
            SetColor(p, "_OutlineColor", material.GetColor("_OutlineColor"));
            SetFloat(p, "_OutlineWidth", material.GetFloat("_OutlineWidth"));
            SetFloat(p, "_OutlineSoftness", material.GetFloat("_OutlineSoftness"));
            SetInt(p, "underlayOn", effects && material.IsKeywordEnabled("UNDERLAY_ON") ? 1 : 0);
            SetColor(p, "_UnderlayColor", material.GetColor("_UnderlayColor"));
            SetFloat(p, "_UnderlayOffsetX", material.GetFloat("_UnderlayOffsetX"));
            SetFloat(p, "_UnderlayOffsetY", material.GetFloat("_UnderlayOffsetY"));
            SetFloat(p, "_UnderlayDilate", material.GetFloat("_UnderlayDilate"));
            SetFloat(p, "_UnderlaySoftness", material.GetFloat("_UnderlaySoftness"));
            var texel = texture.TexelSize;
            SetVec2(p, "texel", texel.x, texel.y);
            SetFloat(p, "spread", material.HasProperty("_GradientScale") ? material.GetFloat("_GradientScale") : 5f);
            SetInt(p, "grayOn", gray);
            return;
        }

        Raylib.BeginShaderMode(ui.Shader);
        SetColor(ui, "_Color", material.HasProperty(Engine.Rendering.Material.ColorProperty) ? material.Color : Engine.Color.White);
        SetInt(ui, "grayOn", gray);
        var mask = name == MaskRectShader || material.HasProperty("_MaskRect") && material.IsKeywordEnabled("MASK_RECT_ON");
        SetInt(ui, "maskOn", mask ? 1 : 0);
        if (mask)
        {
            var r = material.GetVector("_MaskRect");
            SetVec4(ui, "_MaskRect", r.x, r.y, r.z, r.w);
        }
    }

    private static void SetFloat(Program p, string name, float v) => Raylib.SetShaderValue(p.Shader, p.Loc(name), v, ShaderUniformDataType.Float);

    private static void SetInt(Program p, string name, int v) => Raylib.SetShaderValue(p.Shader, p.Loc(name), v, ShaderUniformDataType.Int);

    private static void SetVec2(Program p, string name, float x, float y) =>
        Raylib.SetShaderValue(p.Shader, p.Loc(name), new System.Numerics.Vector2(x, y), ShaderUniformDataType.Vec2);

    private static void SetVec4(Program p, string name, float x, float y, float z, float w) =>
        Raylib.SetShaderValue(p.Shader, p.Loc(name), new System.Numerics.Vector4(x, y, z, w), ShaderUniformDataType.Vec4);

    private static void SetColor(Program p, string name, Engine.Color c) => SetVec4(p, name, c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        if (ui is not null)
        {
            Raylib.UnloadShader(ui.Shader);
        }

        if (sdf is not null)
        {
            Raylib.UnloadShader(sdf.Shader);
        }
    }
}
