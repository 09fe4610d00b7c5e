namespace Engine.UI;

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    private static readonly Stack<List<ILayoutElement>> pool = new();

    /// <summary>The minimum size along <paramref name="axis"/> (0 width, 1 height).</summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size along <paramref name="axis"/>, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    /// <summary>The flexible share along <paramref name="axis"/>.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0f), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0f), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// The value that the enabled layout elements on the object agree on: the highest priority with a
    /// non-negative value wins, and among equal priorities the largest value; <paramref name="defaultValue"/> when none has one.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var elements = pool.Count > 0 ? pool.Pop() : new List<ILayoutElement>();
        try
        {
            rect.SceneObject.GetComponents(elements);
            var result = defaultValue;
            var best = int.MinValue;
            for (var i = 0; i < elements.Count; i++)
            {
                var e = elements[i];
                if (e is Behaviour { IsActiveAndEnabled: false })
                {
                    continue;
                }

                var priority = e.LayoutPriority;
                if (priority < best)
                {
                    continue;
                }

                var value = property(e);
                if (value < 0f)
                {
                    continue;
                }

                if (priority > best)
                {
                    result = value;
                    best = priority;
                }
                else if (value > result)
                {
                    result = value;
                }
            }

            return result;
        }
        finally
        {
            elements.Clear();
            pool.Push(elements);
        }
    }
    /// <summary>
    /// Minimum, preferred and flexible size along <paramref name="axis"/> in one look at the object's
    /// elements, each decided as <see cref="GetLayoutProperty"/> decides it; a layout group asks this of
    /// every child in every pass.
    /// </summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var minWinner = new Winner();
        var preferredWinner = new Winner();
        var flexibleWinner = new Winner();
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || components[i].IsDestroyed || e is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            var priority = e.LayoutPriority;
            minWinner.Offer(priority, axis == 0 ? e.MinWidth : e.MinHeight);
            preferredWinner.Offer(priority, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
            flexibleWinner.Offer(priority, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
        }

        min = minWinner.Value;
        preferred = MathF.Max(min, preferredWinner.Value);
        flexible = flexibleWinner.Value;
    }

    private struct Winner
    {
        private int best;
        private bool any;

        public float Value { get; private set; }

        public void Offer(int priority, float value)
        {
            if (value < 0f || (any && priority < best))
            {
                return;
            }

            if (!any || priority > best)
            {
                Value = value;
                best = priority;
                any = true;
            }
            else if (value > Value)
            {
                Value = value;
            }
        }
    }
}
