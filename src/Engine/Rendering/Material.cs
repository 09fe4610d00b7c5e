namespace Engine.Rendering;

/// <summary>
/// A shader with values for its properties and a set of keywords. Values may be set for names the
/// shader does not declare (they are kept, as shaders can be swapped); <see cref="HasProperty"/> answers
/// for the shader's own declarations. <see cref="Version"/> changes on every edit so batches and
/// renderers notice.
/// </summary>
public sealed class Material : AssetObject
{
    /// <summary>The main texture property of UI and most other shaders.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The main colour property.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> textureTransforms = new(StringComparer.Ordinal);
    private readonly List<string> keywords = new();
    private Shader shader;

    /// <summary>A material of <paramref name="shader"/> with the shader's default values.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = shader.Name;
        RenderQueue = shader.RenderQueue;
        ApplyDefaults(shader, overwrite: true);
    }

    /// <summary>A copy of <paramref name="source"/>: shader, values, textures and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The shader; changing it keeps the values and adds defaults for what the new one declares.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (shader == value)
            {
                return;
            }

            shader = value;
            ApplyDefaults(value, overwrite: false);
            Changed();
        }
    }

    /// <summary>Changes on every edit of the material.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The material this one was copied from for one object, or null for shared materials.</summary>
    public Material? InstanceSource { get; private set; }

    /// <summary>The owner of a per-object copy (see <see cref="CreateInstance"/>).</summary>
    public EngineObject? InstanceOwner { get; private set; }

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Uv offset of the main texture.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>Uv scale of the main texture.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>
    /// Where objects of this material draw within a camera's pass: lower queues first; from 3000 on
    /// (transparent) objects draw back to front.
    /// </summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>The enabled keywords.</summary>
    public IReadOnlyList<string> ShaderKeywords => keywords;

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(string name) => shader.HasProperty(name);

    public void SetFloat(string name, float value) => SetValue(name, new Vector4(value, 0f, 0f, 0f));

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.x : 0f;

    public void SetInt(string name, int value) => SetValue(name, new Vector4(value, 0f, 0f, 0f));

    public int GetInt(string name) => values.TryGetValue(name, out var v) ? (int)v.x : 0;

    public void SetColor(string name, Color value) => SetValue(name, value);

    public Color GetColor(string name) => values.TryGetValue(name, out var v) ? v : new Color(0f, 0f, 0f, 0f);

    public void SetVector(string name, Vector4 value) => SetValue(name, value);

    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>True when a value (not a texture) is held for <paramref name="name"/>, set or from the shader.</summary>
    public bool HasValue(string name) => values.ContainsKey(name);

    public void SetTexture(string name, Texture? value)
    {
        if (textures.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        textures[name] = value;
        Changed();
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Uv offset of a texture property.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        var t = TextureTransform(name);
        return new Vector2(t.z, t.w);
    }

    /// <summary>Uv scale of a texture property (1, 1 unless set).</summary>
    public Vector2 GetTextureScale(string name)
    {
        var t = TextureTransform(name);
        return new Vector2(t.x, t.y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var t = TextureTransform(name);
        SetTextureTransform(name, new Vector4(t.x, t.y, offset.x, offset.y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var t = TextureTransform(name);
        SetTextureTransform(name, new Vector4(scale.x, scale.y, t.z, t.w));
    }

    public void EnableKeyword(string keyword)
    {
        if (!keywords.Contains(keyword))
        {
            keywords.Add(keyword);
            Changed();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            Changed();
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Takes every value, texture, texture transform and keyword of <paramref name="source"/>.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        values.Clear();
        textures.Clear();
        textureTransforms.Clear();
        keywords.Clear();
        foreach (var (k, v) in source.values)
        {
            values[k] = v;
        }

        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }

        foreach (var (k, v) in source.textureTransforms)
        {
            textureTransforms[k] = v;
        }

        keywords.AddRange(source.keywords);
        Changed();
    }

    /// <summary>A copy of this material under another name.</summary>
    public Material Copy(string name) => new(this) { Name = name };

    /// <summary>
    /// A copy for one object to change on its own, named "(Instance)". The owner releases it with
    /// <see cref="Release"/> when it no longer needs it (at the latest when it is destroyed).
    /// </summary>
    public Material CreateInstance(EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new Material(this) { Name = Name + " (Instance)", InstanceSource = this, InstanceOwner = owner };
    }

    /// <summary>Destroys a per-object copy; shared materials are left alone (with a warning).</summary>
    public void Release()
    {
        if (InstanceSource is null)
        {
            Log.Warning("Material \"" + Name + "\" is shared; only per-object copies are released by their owner.");
            return;
        }

        DestroyImmediate(this);
    }

    /// <inheritdoc/>
    protected override AssetObject CloneForInstantiate() => new Material(this) { Name = Name + "(Clone)" };

    private void SetValue(string name, Vector4 value)
    {
        if (values.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        values[name] = value;
        Changed();
    }

    private Vector4 TextureTransform(string name) => textureTransforms.TryGetValue(name, out var t) ? t : new Vector4(1f, 1f, 0f, 0f);

    private void SetTextureTransform(string name, Vector4 value)
    {
        if (TextureTransform(name) == value)
        {
            return;
        }

        textureTransforms[name] = value;
        Changed();
    }

    private void ApplyDefaults(Shader from, bool overwrite)
    {
        foreach (var p in from.Properties)
        {
            if (p.Type == ShaderPropertyType.Texture)
            {
                if (overwrite || !textures.ContainsKey(p.Name))
                {
                    textures[p.Name] = null;
                }
            }
            else if (overwrite || !values.ContainsKey(p.Name))
            {
                values[p.Name] = p.Default;
            }
        }
    }

    private void Changed()
    {
        Version++;
        FrameChanges.Mark();
    }
}
