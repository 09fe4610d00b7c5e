/*
 * Holds fixed layout sizes and an opt-out flag, which layout code reads through ILayoutElement and
 * ILayoutIgnorer. Nothing is measured here: the size getters return the stored values and both
 * input passes are empty. Property setters go through Set, which stores a changed value and then
 * has SetDirty mark this rectangle for a rebuild.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes an object reports to layout, or takes it out of its group's layout.</summary>
[AddComponentMenu("Layout/Layout Element")]
[RequireComponent(typeof(RectTransform))]
[ExecuteInEditMode]
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField]
    private bool ignoreLayout;

    /// <summary>
    /// Negative means no opinion, so at -1 this size overrides nothing.
    /// </summary>
    [SerializeField]
    private float minWidth = -1f;

    [SerializeField]
    private float minHeight = -1f;

    [SerializeField]
    private float preferredWidth = -1f;

    [SerializeField]
    private float preferredHeight = -1f;

    [SerializeField]
    private float flexibleWidth = -1f;

    [SerializeField]
    private float flexibleHeight = -1f;

    /// <summary>
    /// One above the 0 that LayoutGroup reports, so by default a size given here beats a group's on
    /// the same object.
    /// </summary>
    [SerializeField]
    private int layoutPriority = 1;

    /// <inheritdoc/>
    public virtual bool IgnoreLayout
    {
        // With the flag set but the element inactive this is false, so the parent group places the
        // object again.
        get => ignoreLayout && IsActive();
        set => Set(ref ignoreLayout, value);
    }

    public virtual float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    public virtual float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    public virtual float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    public virtual float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    public virtual float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public virtual float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    public virtual int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnable() => SetDirty();

    /// <summary>
    /// Forced because IsActive() may already be false here, yet layout must still drop these sizes.
    /// </summary>
    protected internal override void OnDisable() => SetDirty(force: true);

    protected internal override void OnTransformParentChanged() => SetDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        // Values are stored unclamped, so setting -1 withdraws a size.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    private void SetDirty(bool force = false)
    {
        // Forcing skips only the active check; IsAttached must still hold.
        if ((force || IsActive()) && IsAttached)
        {
            LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
        }
    }
}
