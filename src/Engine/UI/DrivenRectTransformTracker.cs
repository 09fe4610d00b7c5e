namespace Engine.UI;

/// <summary>
/// Records which rectangle properties a layout component drives, so editors and savers can treat
/// them as computed. <see cref="Clear"/> releases every rectangle the tracker claimed.
/// </summary>
public struct DrivenRectTransformTracker
{
    private List<RectTransform>? tracked;

    /// <summary>Marks <paramref name="properties"/> of <paramref name="target"/> as driven by <paramref name="driver"/>.</summary>
    public void Add(EngineObject driver, RectTransform target, DrivenTransformProperties properties)
    {
        ArgumentNullException.ThrowIfNull(target);
        tracked ??= new List<RectTransform>();
        // A layout pass claims every child again: the rectangle remembers which list holds it, so asking
        // costs nothing per child (a rectangle two trackers drive may sit twice in one list, harmlessly).
        if (!ReferenceEquals(target.claimedBy, tracked))
        {
            target.claimedBy = tracked;
            tracked.Add(target);
        }

        target.DrivenByObject = driver;
        target.DrivenProperties |= properties;
    }

    /// <summary>Gives every tracked rectangle back its properties.</summary>
    public void Clear()
    {
        if (tracked is null)
        {
            return;
        }

        foreach (var t in tracked)
        {
            t.DrivenByObject = null;
            t.DrivenProperties = DrivenTransformProperties.None;
            if (ReferenceEquals(t.claimedBy, tracked))
            {
                t.claimedBy = null;
            }
        }

        tracked.Clear();
    }

    /// <summary>The rectangles claimed since the last clear.</summary>
    public readonly IReadOnlyList<RectTransform> Tracked => (IReadOnlyList<RectTransform>?)tracked ?? Array.Empty<RectTransform>();
}
