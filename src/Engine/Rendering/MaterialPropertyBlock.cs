namespace Engine.Rendering;

/// <summary>
/// Property values a renderer draws with on top of its materials, so that many objects share one material
/// yet show different values. A renderer keeps its own copy of a block it is given.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>True when the block holds no value.</summary>
    public bool IsEmpty => values.Count == 0 && textures.Count == 0;

    /// <summary>Changes on every edit.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(string name, int value) => Set(name, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => Set(name, value);

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
        FrameChanges.Mark();
    }

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.x : 0f;

    public int GetInt(string name) => values.TryGetValue(name, out var v) ? (int)v.x : 0;

    public Color GetColor(string name) => values.TryGetValue(name, out var v) ? v : new Color(0f, 0f, 0f, 0f);

    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>True when the block sets <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => values.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>Drops every value.</summary>
    public void Clear()
    {
        values.Clear();
        textures.Clear();
        Version++;
        FrameChanges.Mark();
    }

    /// <summary>Takes every value of <paramref name="source"/>, dropping its own.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source == this)
        {
            return;
        }

        values.Clear();
        textures.Clear();
        foreach (var (k, v) in source.values)
        {
            values[k] = v;
        }

        foreach (var (k, t) in source.textures)
        {
            textures[k] = t;
        }

        Version++;
        FrameChanges.Mark();
    }

    /// <summary>Writes the block's values over <paramref name="target"/>'s (what a draw with this block sees).</summary>
    public void ApplyTo(Material target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var (k, v) in values)
        {
            target.SetVector(k, v);
        }

        foreach (var (k, t) in textures)
        {
            target.SetTexture(k, t);
        }
    }

    private void Set(string name, Vector4 value)
    {
        values[name] = value;
        Version++;
        FrameChanges.Mark();
    }
}
