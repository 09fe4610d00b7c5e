namespace Engine.UI;

/// <summary>
/// Delivers events to the handler components of an object, or of the nearest object up the hierarchy
/// that has one. A component takes part only while it is enabled on an object active in the hierarchy.
/// Delivery is re-entrant: a handler may send other events while it runs.
/// </summary>
public static class EventRouting
{
    private static readonly Stack<List<IEventSystemHandler>> pool = new();

    public static readonly EventFunction<IPointerEnterHandler> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> Drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> Drop = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> Select = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<IMoveHandler> Move = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> Submit = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> Cancel = static (h, d) => h.OnCancel(d);

    /// <summary>Sends the event to every live handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var handlers = pool.Count > 0 ? pool.Pop() : new List<IEventSystemHandler>();
        try
        {
            Collect<T>(target, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                // A handler earlier in the list may have switched this one off.
                if (handlers[i] is Component c && !ShouldSendTo(c))
                {
                    continue;
                }

                try
                {
                    function((T)handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest object at or above <paramref name="root"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (Execute(t.SceneObject, eventData, function))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="target"/> has a live handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSendTo(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> that handles <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static void Collect<T>(SceneObject target, List<IEventSystemHandler> into)
        where T : class, IEventSystemHandler
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && ShouldSendTo(components[i]))
            {
                into.Add(handler);
            }
        }
    }

    private static bool ShouldSendTo(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        return c is not Behaviour b || b.Enabled;
    }
}
