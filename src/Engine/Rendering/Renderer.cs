namespace Engine.Rendering;

/// <summary>
/// Makes an object visible: its materials (shared between every renderer that uses them, or this object's
/// own copies made on first access to <see cref="Material"/>), a property block drawn on top of them, and
/// its place in the sorting. Own copies are released when the renderer dies.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    [SerializeField]
    private Material?[] sharedMaterials = Array.Empty<Material?>();

    [SerializeField]
    private string sortingLayerName = "Default";

    [SerializeField]
    private int sortingOrder;

    private readonly MaterialPropertyBlock block = new();
    private readonly List<Material> ownCopies = new();

    /// <summary>The first material as assigned (shared), or null.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 && EngineObject.IsAlive(sharedMaterials[0]) ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new Material?[1];
            }

            sharedMaterials[0] = value;
            FrameChanges.Mark();
        }
    }

    /// <summary>Number of material slots.</summary>
    public int SharedMaterialCount => sharedMaterials.Length;

    /// <summary>The material of slot <paramref name="index"/> as assigned (null when empty or destroyed), without copying the slots.</summary>
    public Material? GetSharedMaterial(int index) =>
        (uint)index < (uint)sharedMaterials.Length && EngineObject.IsAlive(sharedMaterials[index]) ? sharedMaterials[index] : null;

    /// <summary>Every material slot as assigned (a copy; assign to change).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set { sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); FrameChanges.Mark(); }
    }

    /// <summary>
    /// This object's own copy of the first material, made on first read from the shared one and kept in its
    /// slot; changing it touches no other object. Assigning sets the shared material.
    /// </summary>
    public Material? Material
    {
        get => OwnCopyAt(0);
        set { SharedMaterial = value; FrameChanges.Mark(); }
    }

    /// <summary>Own copies of every slot (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = OwnCopyAt(i);
            }

            return result;
        }
        set { SharedMaterials = value; FrameChanges.Mark(); }
    }

    /// <summary>Sorting layer by name; unknown names sort as "Default".</summary>
    public string SortingLayerName { get => sortingLayerName; set { sortingLayerName = value ?? "Default"; FrameChanges.Mark(); } }

    /// <summary>Order within the sorting layer; higher draws later.</summary>
    public int SortingOrder { get => sortingOrder; set { sortingOrder = value; FrameChanges.Mark(); } }

    /// <summary>True when some camera drew this renderer in the last rendered frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>True while a property block is set.</summary>
    public bool HasPropertyBlock => !block.IsEmpty;

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public virtual Bounds LocalBounds => default;

    /// <summary>What is drawn, in the object's own space; null draws nothing.</summary>
    public virtual Mesh? DrawnMesh => null;

    /// <summary>
    /// What is drawn for a view whose world-to-camera matrix is <paramref name="worldToCamera"/>, in the object's own
    /// space: the drawn mesh, or geometry that faces the view (particles).
    /// </summary>
    public virtual Mesh? MeshFor(Matrix4x4 worldToCamera) => DrawnMesh;

    /// <summary>True when there is geometry to draw this frame.</summary>
    public virtual bool HasSomethingToDraw => DrawnMesh is not null;

    /// <summary>
    /// True for 3D content under a screen-space canvas: it lives in the canvas's screen-pixel space and is drawn
    /// in the screen overlay, taking turns with the canvases by sorting, not by the cameras.
    /// </summary>
    public bool InScreenCanvas => GetComponentInParent<Engine.UI.Canvas>() is { } canvas && canvas.RootCanvas.RenderMode != Engine.UI.CanvasRenderMode.WorldSpace;

    /// <summary>The last plan stamp that drew this renderer (see <see cref="RenderPlan.ApplyVisibility"/>).</summary>
    internal int DrawnStamp { get; set; }

    /// <summary>Changes whenever the property block is set.</summary>
    public int PropertyBlockVersion => block.Version;

    /// <summary>Writes the property block's values over <paramref name="target"/> (what a draw sees).</summary>
    public void ApplyPropertyBlock(Material target) => block.ApplyTo(target);

    /// <summary>
    /// Draws with <paramref name="properties"/> on top of the materials, replacing any earlier block; null or
    /// an empty block removes it. The block is copied.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            block.Clear();
        }
        else
        {
            block.CopyFrom(properties);
        }
    }

    /// <summary>Fills <paramref name="destination"/> with the renderer's block (empty when none is set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(block);
    }

    /// <summary>The box around <paramref name="local"/> after <paramref name="m"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ex = new Vector3(MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ex * 2f);
    }

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible)
        {
            return;
        }

        IsVisible = visible;
        foreach (var c in SceneObject.Components)
        {
            if (c is IVisibilityHandler h)
            {
                try
                {
                    if (visible)
                    {
                        h.OnBecameVisible();
                    }
                    else
                    {
                        h.OnBecameInvisible();
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    private Material? OwnCopyAt(int index)
    {
        if (index >= sharedMaterials.Length)
        {
            return null;
        }

        var current = sharedMaterials[index];
        if (!EngineObject.IsAlive(current))
        {
            return null;
        }

        if (current!.InstanceOwner == this)
        {
            return current;
        }

        var copy = current.CreateInstance(this);
        ownCopies.Add(copy);
        sharedMaterials[index] = copy;
        return copy;
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        foreach (var copy in ownCopies)
        {
            if (EngineObject.IsAlive(copy))
            {
                copy.Release();
            }
        }

        ownCopies.Clear();
        Unregister(this);
    }
}
