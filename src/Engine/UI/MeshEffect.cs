namespace Engine.UI;

/// <summary>
/// Base of components that edit the mesh of the graphic on the same object after the graphic built it.
/// Switching the effect on or off, or animating its fields, rebuilds the graphic's mesh.
/// </summary>
[ExecuteInEditMode]
public abstract class MeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? graphic;

    /// <summary>The graphic on the same object, looked up on first use.</summary>
    protected Graphic? Graphic
    {
        get
        {
            if (!IsAlive(graphic))
            {
                graphic = GetComponent<Graphic>();
            }

            return graphic;
        }
    }

    /// <summary>Edits the builder the graphic just filled.</summary>
    public abstract void ModifyMesh(MeshBuilder builder);

    /// <summary>Edits a finished mesh: loads it into a builder, runs the builder hook and writes the result back.</summary>
    public virtual void ModifyMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var builder = new MeshBuilder();
        builder.Load(mesh);
        ModifyMesh(builder);
        builder.FillMesh(mesh);
    }

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDidApplyAnimationProperties() => Graphic?.SetVerticesDirty();
}
