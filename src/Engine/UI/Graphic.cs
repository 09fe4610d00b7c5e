using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic knows three caches apart: its vertices, its material
/// and its layout; every setter names the one it spoils, and the canvas update rebuilds vertices and
/// material once before the next draw however often they were spoiled.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
[ExecuteInEditMode]
public abstract partial class Graphic : UIBehaviour, ICanvasElement
{
    private static Material? defaultGraphicMaterial;
    private static Texture2D? whiteTexture;

    [SerializeField]
    private Material? material;

    [SerializeField]
    private Color color = Color.White;

    [SerializeField]
    private bool raycastTarget = true;

    [SerializeField]
    private Vector4 raycastPadding;

    /// <summary>The material of graphics that set none: the UI shader.</summary>
    public static Material DefaultGraphicMaterial => IsAlive(defaultGraphicMaterial)
        ? defaultGraphicMaterial!
        : defaultGraphicMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "Default UI Material" };

    /// <summary>A small white texture, drawn when a graphic has no texture of its own.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (!IsAlive(whiteTexture))
            {
                var t = new Texture2D(4, 4) { Name = "White" };
                var pixels = new Color32[16];
                Array.Fill(pixels, new Color32(255, 255, 255, 255));
                t.SetPixels32(pixels);
                t.Apply();
                whiteTexture = t;
            }

            return whiteTexture!;
        }
    }

    /// <summary>The graphic's rectangle transform.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Tint of the whole graphic; changing it rebuilds the vertices only.</summary>
    public virtual Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The material set on the graphic, or the default one.</summary>
    public virtual Material Material
    {
        get => IsAlive(material) ? material! : DefaultMaterial;
        set
        {
            if (material == value)
            {
                return;
            }

            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material used when none is set.</summary>
    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The material after every material modifier on the object had its say (what gets drawn).</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            var current = Material;
            materialModifiers.Clear();
            SceneObject.GetComponents(materialModifiers);
            for (var i = 0; i < materialModifiers.Count; i++)
            {
                current = materialModifiers[i].GetModifiedMaterial(current) ?? current;
            }

            materialModifiers.Clear();
            return current;
        }
    }

    /// <summary>The texture drawn: the material's main texture, else white.</summary>
    public virtual Texture MainTexture => Material.MainTexture ?? WhiteTexture;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public virtual bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            raycastTarget = value;
            FrameChanges.Mark();
        }
    }

    /// <summary>Insets of the hit area (left, bottom, right, top); negative values grow it.</summary>
    public Vector4 RaycastPadding
    {
        get => raycastPadding;
        set
        {
            raycastPadding = value;
            FrameChanges.Mark();
        }
    }

    /// <summary>The finished mesh the draw list hands to the renderer.</summary>
    public UIMesh Mesh { get; } = new();

    /// <summary>The material the last material rebuild chose for drawing.</summary>
    public Material? RenderedMaterial { get; private set; }

    /// <summary>The texture the last material rebuild chose for drawing.</summary>
    public Texture? RenderedTexture { get; private set; }

    /// <summary>Sets every cache dirty: layout, vertices and material.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Asks for a layout pass of this rectangle; the mesh is untouched.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActive())
        {
            return;
        }

        CanvasUpdates.MarkLayoutForRebuild(RectTransform);
        dirtyLayoutCallbacks?.Invoke();
    }

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActive())
        {
            return;
        }

        verticesDirty = true;
        CanvasUpdates.RegisterCanvasElementForGraphicRebuild(this);
        dirtyVerticesCallbacks?.Invoke();
    }

    /// <summary>
    /// Stores a drawing setting; when it changed, marks the vertices dirty, and the layout too when the setting
    /// <paramref name="affectsLayout"/>. False when the value was already there.
    /// </summary>
    protected bool SetField<T>(ref T field, T value, bool affectsLayout = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        SetVerticesDirty();
        if (affectsLayout)
        {
            SetLayoutDirty();
        }

        return true;
    }

    /// <summary>Asks for the material and texture to be chosen again before the next draw.</summary>
    public virtual void SetMaterialDirty()
    {
        if (!IsActive())
        {
            return;
        }

        materialDirty = true;
        CanvasUpdates.RegisterCanvasElementForGraphicRebuild(this);
        dirtyMaterialCallbacks?.Invoke();
    }

    public void RegisterDirtyLayoutCallback(Action action) => dirtyLayoutCallbacks += action;

    public void UnregisterDirtyLayoutCallback(Action action) => dirtyLayoutCallbacks -= action;

    public void RegisterDirtyVerticesCallback(Action action) => dirtyVerticesCallbacks += action;

    public void UnregisterDirtyVerticesCallback(Action action) => dirtyVerticesCallbacks -= action;

    public void RegisterDirtyMaterialCallback(Action action) => dirtyMaterialCallbacks += action;

    public void UnregisterDirtyMaterialCallback(Action action) => dirtyMaterialCallbacks -= action;

    /// <summary>Sizes the rectangle to the picture's own size; graphics without one do nothing.</summary>
    public virtual void SetNativeSize()
    {
    }
}
