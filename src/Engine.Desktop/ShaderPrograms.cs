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
    public const uint NormalAttribute = 3;

    /// <summary>First of the five per-instance attributes (four model columns, the colour) of instanced surfaces.</summary>
    public const uint InstanceAttribute = 4;

    /// <summary>Name of the gray UI shader; materials of it draw their graphic in gray levels.</summary>
    public const string GrayShader = ShaderRegistry.UIGray;

    /// <summary>Name of the shader that clips to the rectangle in vector <c>_MaskRect</c>.</summary>
    public const string MaskRectShader = ShaderRegistry.UIMaskRect;

    /// <summary>The blur shader of projector shadows (reads "offset").</summary>
    public const string BlurShader = "Projector/Blur";

    /// <summary>The caster shader of projector shadows: silhouettes in its colour.</summary>
    public const string CasterShader = "Projector/ShadowCaster";

    private readonly GL gl;
    private readonly GpuProgram ui;
    private readonly GpuProgram sdf;
    private readonly GpuProgram surface;
    private readonly GpuProgram surfaceInstanced;
    private readonly GpuProgram projection;
    private readonly GpuProgram lines;
    private readonly GpuProgram blur;
    private SceneLighting lighting = new(new Vector3(0f, -1f, 0f), Color.Black, Color.White);
    private Vector3 eye;
    private float maskScale = 1f;

    public ShaderPrograms(GL gl)
    {
        this.gl = gl;
        ui = GpuProgram.Link(gl, "UI", ShaderSources.Vertex, ShaderSources.Ui);
        sdf = GpuProgram.Link(gl, "distance-field text", ShaderSources.Vertex, ShaderSources.DistanceField);
        surface = GpuProgram.Link(gl, "surface", SceneShaderSources.MeshVertex, SceneShaderSources.Surface);
        surfaceInstanced = GpuProgram.Link(gl, "instanced surface", SceneShaderSources.MeshVertexInstanced, SceneShaderSources.Surface);
        projection = GpuProgram.Link(gl, "projection", SceneShaderSources.MeshVertex, SceneShaderSources.Projection);
        lines = GpuProgram.Link(gl, "lines", SceneShaderSources.LineVertex, SceneShaderSources.Line);
        blur = GpuProgram.Link(gl, "blur", ShaderSources.Vertex, SceneShaderSources.Blur);
        foreach (var p in new[] { ui, sdf, surface, surfaceInstanced, projection, blur })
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
        else if (IsSurface(name))
        {
            p = Use(surface);
            LoadSurface(p, material, name, SurfaceColor(material));
            p.Set("normalMatrix", model.Inverse.Transpose);
        }
        else if (name == BlurShader)
        {
            p = Use(blur);
            p.Set("offset", material.GetFloat("offset"));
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

    /// <summary>
    /// What lit surfaces of the coming draws are lit by and seen from, and the scale of mask rectangles (world x
    /// and y are divided by it before the test, as the kit's 3D rect masks hand them over).
    /// </summary>
    public void SetScene(SceneLighting sceneLighting, Vector3 viewer, float rectangleScale)
    {
        lighting = sceneLighting;
        eye = viewer;
        maskScale = rectangleScale == 0f ? 1f : rectangleScale;
    }

    /// <summary>
    /// Makes the instanced surface program current for objects that all draw like <paramref name="material"/> but
    /// for their placement and colour, which each instance brings.
    /// </summary>
    public void ApplyInstanced(Engine.Rendering.Material material, in Matrix4x4 viewProjection, Vector4 uvTransform)
    {
        var p = Use(surfaceInstanced);
        LoadSurface(p, material, material.Shader.Name, Color.White);
        p.Set("viewProjection", viewProjection);
        p.Set("uvTransform", uvTransform.x, uvTransform.y, uvTransform.z, uvTransform.w);
    }

    /// <summary>The colour a surface material draws in: its "_Color" when it holds one, else white.</summary>
    public static Color SurfaceColor(Engine.Rendering.Material material) =>
        material.HasValue(Engine.Rendering.Material.ColorProperty) ? material.Color : Color.White;

    /// <summary>True when the material is drawn by the surface programs (so objects of it may be drawn instanced).</summary>
    public static bool DrawsAsSurface(Engine.Rendering.Material material) => IsSurface(material.Shader.Name) && material.Shader.Name != ShaderRegistry.StencilWrite;

    private void LoadSurface(GpuProgram p, Engine.Rendering.Material material, string name, Color color)
    {
        p.Set("_Color", color);
        var lit = name is ShaderRegistry.Standard or ShaderRegistry.StandardTransparent;
        p.Set("lit", lit ? 1 : 0);
        if (lit)
        {
            p.Set("lightDirection", lighting.Direction.x, lighting.Direction.y, lighting.Direction.z);
            p.Set("lightColor", lighting.LightColor.r, lighting.LightColor.g, lighting.LightColor.b);
            p.Set("ambient", lighting.Ambient.r, lighting.Ambient.g, lighting.Ambient.b);
            p.Set("eye", eye.x, eye.y, eye.z);
            p.Set("specular", material.HasValue("_Specular") ? material.GetFloat("_Specular") : 0.25f);
            p.Set("shininess", MathF.Max(1f, material.HasValue("_Shininess") ? material.GetFloat("_Shininess") : 24f));
        }

        var r = material.HasValue("_MaskRect") ? material.GetVector("_MaskRect") : new Vector4(-1e9f, -1e9f, 1e9f, 1e9f);
        p.Set("_MaskRect", r.x, r.y, r.z, r.w);
        p.Set("maskScale", maskScale);
    }

    /// <summary>Makes the projection program current for <paramref name="draw"/>, sampling its texture in unit 0.</summary>
    public GpuProgram ApplyProjection(ProjectorDraw draw, in Matrix4x4 viewProjection, in Matrix4x4 model)
    {
        var p = Use(projection);
        var m = draw.Material;
        p.Set("projectorMatrix", draw.WorldToTexture);
        var tint = m.HasValue(Engine.Rendering.Material.ColorProperty) ? m.Color : Color.White;
        var alpha = m.HasValue("_Alpha") ? m.GetFloat("_Alpha") : 1f;
        p.Set("tint", tint.r, tint.g, tint.b, tint.a * alpha);
        p.Set("viewProjection", viewProjection);
        p.Set("model", model);
        p.Set("normalMatrix", model.Inverse.Transpose);
        p.Set("uvTransform", 1f, 1f, 0f, 0f);
        return p;
    }

    /// <summary>Makes the line program current.</summary>
    public void ApplyLines(in Matrix4x4 viewProjection) => Use(lines).Set("viewProjection", viewProjection);

    /// <summary>The texture a projector draw samples: "_ShadowTex" when the material has one, else its main texture.</summary>
    public static Texture? ProjectedTexture(Engine.Rendering.Material m) =>
        m.HasProperty(RenderPlan.ProjectorTextureProperty) ? m.GetTexture(RenderPlan.ProjectorTextureProperty) : m.MainTexture;

    /// <summary>True for the 3D surface shaders (and the engine's and kit's 3D helpers drawn like them).</summary>
    private static bool IsSurface(string name) => name is ShaderRegistry.Standard or ShaderRegistry.StandardTransparent
        or ShaderRegistry.UnlitTexture or ShaderRegistry.UnlitTransparent or ShaderRegistry.Particles
        or ShaderRegistry.StencilWrite or CasterShader;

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
        surface.Dispose();
        surfaceInstanced.Dispose();
        projection.Dispose();
        lines.Dispose();
        blur.Dispose();
    }
}
