namespace Engine.UI;

/// <summary>
/// Draws a copy of the graphic's mesh behind it, moved by <see cref="EffectDistance"/> and tinted with
/// <see cref="EffectColor"/> (its alpha scaled by the graphic's own alpha unless switched off).
/// </summary>
[AddComponentMenu("UI/Effects/Shadow")]
public class Shadow : MeshEffect
{
    private static readonly List<UIVertex> source = new();
    private static readonly List<UIVertex> output = new();

    [SerializeField]
    private Color effectColor = new(0f, 0f, 0f, 0.5f);

    [SerializeField]
    private Vector2 effectDistance = new(1f, -1f);

    [SerializeField]
    private bool useGraphicAlpha = true;

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            if (effectColor != value)
            {
                effectColor = value;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    /// <summary>Offset of the copy; each component is limited to ±600.</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            var v = new Vector2(Mathx.Clamp(value.x, -600f, 600f), Mathx.Clamp(value.y, -600f, 600f));
            if (effectDistance != v)
            {
                effectDistance = v;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    /// <summary>Scale the copy's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            if (useGraphicAlpha != value)
            {
                useGraphicAlpha = value;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    /// <inheritdoc/>
    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive())
        {
            return;
        }

        builder.GetTriangleStream(source);
        output.Clear();
        AppendCopies(source, output);
        output.AddRange(source);
        builder.Clear();
        builder.AddTriangleStream(output);
        source.Clear();
        output.Clear();
    }

    /// <summary>Appends the tinted, moved copies that go behind the mesh; the outline appends four.</summary>
    protected virtual void AppendCopies(List<UIVertex> mesh, List<UIVertex> into) =>
        AppendCopy(mesh, into, effectDistance.x, effectDistance.y);

    /// <summary>Appends one copy of <paramref name="mesh"/> moved by (x, y) in the effect colour.</summary>
    protected void AppendCopy(List<UIVertex> mesh, List<UIVertex> into, float x, float y)
    {
        Color32 tint = effectColor;
        for (var i = 0; i < mesh.Count; i++)
        {
            var v = mesh[i];
            v.position = new Vector3(v.position.x + x, v.position.y + y, v.position.z);
            var c = tint;
            if (useGraphicAlpha)
            {
                c.a = (byte)(c.a * v.color.a / 255);
            }

            v.color = c;
            into.Add(v);
        }
    }
}
