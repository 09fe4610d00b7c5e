/*
 * Lets listeners be attached to UI events through a list instead of a class per event. Each
 * handler forwards its data to Execute with the matching kind, and Execute invokes the callbacks
 * of the entries listed under it. The handlers keep no state, so what happens depends on the list
 * at the moment of the event.
 */
namespace Engine.UI;

/// <summary>
/// Receives every event-system event on its object and passes each to the entries listed for that kind.
/// Subclasses override the handlers to react in code; the entry list is then theirs to ignore.
/// </summary>
[AddComponentMenu("Event/Event Trigger")]
public class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    [SerializeField]
    private List<Entry> delegates = new();

    /// <summary>The entries, each a kind of event and what it calls.</summary>
    public List<Entry> Triggers
    {
        get => delegates;
        // Null becomes an empty list because Execute reads Count without a check. A list given
        // here is kept, not copied, so later edits to it take effect.
        set => delegates = value ?? new List<Entry>();
    }

    /// <summary>
    /// An override that does not call the base silences the entries of that kind, here and in the
    /// handlers below.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    /// <summary>
    /// Comes before the click, and also without one: when a drag starts on a different object than
    /// the pressed one, or when the focus is lost.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    /// <summary>
    /// Sent on the press itself, before any threshold is passed, so a drag need not follow.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    /// <summary>
    /// Goes to what lies under the release, before the dragged object hears its end-drag.
    /// </summary>
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    /// <summary>
    /// A listener that marks this event used stops move, submit and cancel for the frame.
    /// </summary>
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);

    /// <summary>
    /// Entries run in list order, and several of the same kind are all called.
    /// </summary>
    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Count is read again on each pass, so an entry appended by a callback is reached in the
        // same event.
        for (var i = 0; i < delegates.Count; i++)
        {
            var entry = delegates[i];
            if (entry.eventID == id)
            {
                entry.callback.Invoke(eventData);
            }
        }
    }

    /// <summary>One kind of event and the listeners it calls.</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;

        /// <summary>
        /// Listeners get the base type and must cast to PointerEventData or AxisEventData for the
        /// details.
        /// </summary>
        public UIEvent<BaseEventData> callback = new();
    }
}
