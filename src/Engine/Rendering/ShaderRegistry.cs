namespace Engine.Rendering;

/// <summary>
/// The shaders known by name. The UI's own shaders are always there; renderers and tests register more.
/// Registering a name again replaces its declaration for materials made afterwards.
/// </summary>
public static class ShaderRegistry
{
    /// <summary>The default shader of UI graphics.</summary>
    public const string UIDefault = "UI/Default";

    /// <summary>The UI shader that draws its graphic in gray levels.</summary>
    public const string UIGray = "UI/Gray";

    /// <summary>The shader that discards fragments whose world position lies outside the vector <c>_MaskRect</c>.</summary>
    public const string UIMaskRect = "UI/MaskRect";

    /// <summary>Unlit texture times colour (times vertex colour).</summary>
    public const string UnlitTexture = "Unlit/Texture";

    /// <summary>Like <see cref="UnlitTexture"/>, mixed over what is behind by alpha, without writing depth.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";

    /// <summary>
    /// The lit surface, the default of 3D objects: texture times colour, lit per pixel by the scene's directional
    /// light (diffuse and a modest highlight of strength "_Specular" and tightness "_Shininess") plus ambient.
    /// </summary>
    public const string Standard = "Standard";

    /// <summary>Like <see cref="Standard"/>, mixed over what is behind by alpha, without writing depth.</summary>
    public const string StandardTransparent = "Standard (Transparent)";

    /// <summary>Camera-facing particle quads: texture times vertex colour times colour, mixed by alpha, double-sided.</summary>
    public const string Particles = "Particles/Unlit";

    /// <summary>
    /// Writes its int "_ID" into the stencil where it draws, and no colour or depth: the invisible quad of a
    /// stencil mask.
    /// </summary>
    public const string StencilWrite = "Hidden/StencilWrite";

    private static readonly object gate = new();
    private static readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    static ShaderRegistry() => RegisterBuiltIns();

    /// <summary>Declares a shader; returns the registered shader.</summary>
    public static Shader Register(string name, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = new Shader(name, properties ?? Array.Empty<ShaderProperty>());
        lock (gate)
        {
            shaders[name] = shader;
        }

        return shader;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null with a warning.</summary>
    public static Shader? Find(string name)
    {
        lock (gate)
        {
            if (name is not null && shaders.TryGetValue(name, out var s))
            {
                return s;
            }
        }

        Log.Warning("Shader not found: " + name);
        return null;
    }

    /// <summary>True when a shader of that name is registered.</summary>
    public static bool Contains(string name)
    {
        lock (gate)
        {
            return shaders.ContainsKey(name);
        }
    }

    /// <summary>Forgets the shader registered under <paramref name="name"/>; true when there was one.</summary>
    public static bool Unregister(string name)
    {
        lock (gate)
        {
            return name is not null && shaders.Remove(name);
        }
    }

    private static void RegisterBuiltIns()
    {
        var ui = new[]
        {
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Vector("_ClipRect", new Vector4(-32767f, -32767f, 32767f, 32767f)),
            ShaderProperty.Float("_StencilComp", 8f),
            ShaderProperty.Float("_Stencil"),
            ShaderProperty.Float("_StencilOp"),
            ShaderProperty.Float("_StencilWriteMask", 255f),
            ShaderProperty.Float("_StencilReadMask", 255f),
            ShaderProperty.Float("_ColorMask", 15f),
        };
        Register(UIDefault, ui);
        Register(UI.FontAsset.BitmapShader, ui);
        Register(UIGray, ui);
        Register(UIMaskRect, ui.Append(ShaderProperty.Vector("_MaskRect", new Vector4(-32767f, -32767f, 32767f, 32767f))).ToArray());

        var face = new[]
        {
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Color("_FaceColor", Color.White),
            ShaderProperty.Float("_FaceDilate"),
            ShaderProperty.Float("_GradientScale", 5f),
            ShaderProperty.Float("_TextureWidth", 512f),
            ShaderProperty.Float("_TextureHeight", 512f),
            ShaderProperty.Float("_WeightNormal"),
            ShaderProperty.Float("_WeightBold", 0.5f),
            ShaderProperty.Vector("_ClipRect", new Vector4(-32767f, -32767f, 32767f, 32767f)),
        };
        var effects = new[]
        {
            ShaderProperty.Color("_OutlineColor", Color.Black),
            ShaderProperty.Float("_OutlineWidth"),
            ShaderProperty.Float("_OutlineSoftness"),
            ShaderProperty.Color("_UnderlayColor", new Color(0f, 0f, 0f, 0.5f)),
            ShaderProperty.Float("_UnderlayOffsetX"),
            ShaderProperty.Float("_UnderlayOffsetY"),
            ShaderProperty.Float("_UnderlayDilate"),
            ShaderProperty.Float("_UnderlaySoftness"),
        };
        Register(UI.FontAsset.DistanceFieldShader, face.Concat(effects).ToArray());
        Register(UI.RichText.PlainShaderName, face);

        RegisterSurface(UnlitTexture, lit: false, transparent: false);
        RegisterSurface(UnlitTransparent, lit: false, transparent: true);
        RegisterSurface(Standard, lit: true, transparent: false);
        RegisterSurface(StandardTransparent, lit: true, transparent: true);
        RegisterSurface(Particles, lit: false, transparent: true, CullMode.Off);
        // Masks draw before what they mask, which sits in the usual geometry queue.
        Register(StencilWrite,
            ShaderProperty.Int("_ID", 1),
            ShaderProperty.Int("_StencilComp", (int)StencilComparison.Always),
            ShaderProperty.Int("_StencilOp", StencilState.ReplaceOp),
            ShaderProperty.Int("_ColorMask"),
            ShaderProperty.Int("_ZWrite")).RenderQueue = 1900;
    }

    /// <summary>
    /// A 3D surface shader: main texture and colour, the stencil and mask-rectangle contract of the rect masks,
    /// and the fixed-function settings of <see cref="DrawSettings"/>; opaque ones replace what is there,
    /// transparent ones blend by alpha, write no depth and sit in the transparent queue.
    /// </summary>
    private static void RegisterSurface(string name, bool lit, bool transparent, CullMode cull = CullMode.Back)
    {
        var properties = new List<ShaderProperty>
        {
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Int("_ID"),
            ShaderProperty.Int("_StencilComp"),
            ShaderProperty.Vector("_MaskRect", new Vector4(-32767f, -32767f, 32767f, 32767f)),
            ShaderProperty.Int(DrawSettings.CullProperty, (int)cull),
            ShaderProperty.Int(DrawSettings.DepthTestProperty, (int)StencilComparison.LessEqual),
            ShaderProperty.Int(DrawSettings.DepthWriteProperty, transparent ? 0 : 1),
            ShaderProperty.Int(DrawSettings.SrcBlendProperty, (int)(transparent ? BlendFactor.SrcAlpha : BlendFactor.One)),
            ShaderProperty.Int(DrawSettings.DstBlendProperty, (int)(transparent ? BlendFactor.OneMinusSrcAlpha : BlendFactor.Zero)),
        };
        if (lit)
        {
            properties.Add(ShaderProperty.Float("_Specular", 0.25f));
            properties.Add(ShaderProperty.Float("_Shininess", 24f));
        }

        Register(name, properties.ToArray()).RenderQueue = transparent ? RenderPlan.TransparentQueue : 2000;
    }
}
