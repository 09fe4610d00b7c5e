using Engine.Rendering;

namespace Engine.UI;

public abstract partial class Graphic
{
    // One builder and one modifier list for every graphic: rebuilds run one at a time on the main thread.
    private static readonly MeshBuilder sharedBuilder = new();
    private static readonly List<IMeshModifier> meshModifiers = new();
    private static readonly List<IMaterialModifier> materialModifiers = new();

    private Action? dirtyLayoutCallbacks;
    private Action? dirtyVerticesCallbacks;
    private Action? dirtyMaterialCallbacks;
    private bool verticesDirty;
    private bool materialDirty;

    /// <summary>True while the mesh waits to be rebuilt.</summary>
    public bool IsVerticesDirty => verticesDirty;

    /// <summary>True while the material waits to be chosen again.</summary>
    public bool IsMaterialDirty => materialDirty;

    /// <summary>Rebuilds the spoiled caches; graphics only act in the pre-render phase.</summary>
    public virtual void Rebuild(CanvasUpdate phase)
    {
        if (phase != CanvasUpdate.PreRender || !IsActive())
        {
            return;
        }

        if (verticesDirty)
        {
            UpdateGeometry();
            verticesDirty = false;
        }

        if (materialDirty)
        {
            UpdateMaterial();
            materialDirty = false;
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>Builds the mesh: population into the shared builder, then every mesh modifier, then into <see cref="Mesh"/>.</summary>
    protected virtual void UpdateGeometry()
    {
        var builder = sharedBuilder;
        builder.Clear();
        var r = RectTransform.Rect;
        if (r.width >= 0f && r.height >= 0f)
        {
            OnPopulateMesh(builder);
        }

        meshModifiers.Clear();
        SceneObject.GetComponents(meshModifiers);
        for (var i = 0; i < meshModifiers.Count; i++)
        {
            try
            {
                meshModifiers[i].ModifyMesh(builder);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        meshModifiers.Clear();
        ApplyTint(builder);
        builder.FillMesh(Mesh);
        builder.Clear();
        DrawStateChanged();
    }

    /// <summary>Chooses the material and texture to draw with.</summary>
    protected virtual void UpdateMaterial()
    {
        RenderedMaterial = MaterialForRendering;
        RenderedTexture = MainTexture;
        DrawStateChanged();
    }

    /// <summary>
    /// Fills the builder with the graphic's vertices and triangles. The default is one quad over the
    /// pixel-adjusted rectangle in the graphic's colour, uvs 0..1. Generators start by clearing.
    /// </summary>
    protected virtual void OnPopulateMesh(MeshBuilder builder)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        builder.Clear();
        builder.AddVertex(new Vector3(r.xMin, r.yMin, 0f), c, new Vector4(0f, 0f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMin, r.yMax, 0f), c, new Vector4(0f, 1f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMax, 0f), c, new Vector4(1f, 1f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMin, 0f), c, new Vector4(1f, 0f, 0f, 0f));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }

    /// <summary>Lets a caller run the graphic's own population step into a builder of its own (effects, tests).</summary>
    public void PopulateMesh(MeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        OnPopulateMesh(builder);
    }

    protected internal override void OnEnable()
    {
        ForgetCanvas();
        JoinCanvas();
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        CanvasUpdates.UnRegisterCanvasElementForRebuild(this);
        LeaveCanvas();
        if (IsAttached)
        {
            CanvasUpdates.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!IsActive())
        {
            return;
        }

        SetVerticesDirty();
        if (!CanvasUpdates.IsRebuildingLayout)
        {
            SetLayoutDirty();
        }
    }

    protected internal override void OnTransformParentChanged()
    {
        if (!IsActive())
        {
            return;
        }

        LeaveCanvas();
        ForgetCanvas();
        JoinCanvas();
        SetAllDirty();
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        var old = canvas;
        ForgetCanvas();
        if (!IsActive())
        {
            return;
        }

        if (Canvas != old || drawList is null)
        {
            LeaveCanvas();
            JoinCanvas();
            SetAllDirty();
        }
    }

    protected internal override void OnCanvasGroupChanged() => DrawStateChanged();

    protected internal override void OnDidApplyAnimationProperties() => SetAllDirty();

    internal override void OnDestroyedInternal()
    {
        CanvasUpdates.UnRegisterCanvasElementForRebuild(this);
        LeaveCanvas();
    }
}
