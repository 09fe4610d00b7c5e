/*
 * Turns drags, track presses and move events into a value, and shows that value by setting the
 * handle's anchors. These inputs all end in Set, which redraws the handle and raises the event
 * only when the value that readers see has changed. A drag runs through OnBeginDrag, which records
 * where the handle was gripped, and then OnDrag, which uses that grip to turn pointer positions
 * into values. Axis and ReverseValue reduce the four directions to a vector index and a flip.
 * UpdateVisuals claims the handle's anchors through the tracker, and OnDisable releases them.
 */
namespace Engine.UI;

/// <summary>
/// A value 0..1 shown as a handle of relative size 0..1 sliding inside its parent rectangle. Dragging the
/// handle follows the pointer (starting with the first movement, no threshold), a press on the track
/// beside the handle moves one handle size towards the press, and move events step the value.
/// </summary>
[AddComponentMenu("UI/Scrollbar")]
[RequireComponent(typeof(RectTransform))]
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField]
    private RectTransform? handleRect;

    [SerializeField]
    private ScrollbarDirection direction;

    /// <summary>
    /// Holds the input as Set received it, which may lie outside 0..1 or between steps; the Value
    /// getter clamps and rounds on each read.
    /// </summary>
    [SerializeField]
    private float value;

    [SerializeField]
    private float size = 0.2f;

    [SerializeField]
    private int numberOfSteps;

    /// <summary>
    /// Vector from the handle's centre to the point where it was pressed, in the handle's local
    /// space; set by OnBeginDrag and read on each drag.
    /// </summary>
    private Vector2 offset;
    private DrivenRectTransformTracker tracker;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>The handle; its parent is the track it slides in.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction
    {
        get => direction;
        set
        {
            // The value stays the same while the handle changes place: at value 0.25 and size 0.2,
            // going from LeftToRight to RightToLeft moves it from 0.2..0.4 to 0.6..0.8 of the
            // track.
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Position of the handle, 0..1, rounded to the steps when there are more than one.</summary>
    public float Value
    {
        get
        {
            var v = Mathx.Clamp01(value);
            if (numberOfSteps > 1)
            {
                // With 5 steps, 0.6 becomes round(2.4) / 4 = 0.5. The check for more than one step
                // also keeps the divisor above zero.
                v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            }

            return v;
        }

        set => Set(value, sendCallback: true);
    }

    /// <summary>Handle size as a fraction of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            var v = Mathx.Clamp01(value);
            if (size != v)
            {
                size = v;
                UpdateVisuals();
            }
        }
    }

    /// <summary>Number of distinct values (0 or 1: continuous).</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, sendCallback: true);
            UpdateVisuals();
        }
    }

    private int Axis => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool ReverseValue => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>
    /// The change made by one move event: 5 steps lie 0.25 apart, and a continuous bar moves by
    /// 0.1.
    /// </summary>
    private float StepSize => numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;

    private RectTransform? Container => handleRect?.Parent as RectTransform;

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Container is null)
        {
            return;
        }

        // Stays zero when the press was off the handle, so the handle then centres on the pointer;
        // otherwise the grip offset keeps it from jumping there.
        offset = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect!, eventData.PointerPressRaycast.ScreenPosition, eventData.PressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect!, eventData.PointerPressRaycast.ScreenPosition, eventData.PressEventCamera, out var local))
        {
            offset = local - handleRect!.Rect.center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }

        base.OnPointerDown(eventData);
        if (handleRect is null || RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, eventData.EnterEventCamera))
        {
            return;
        }

        // A press on the track beside the handle pages once towards the press.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            var axisCoordinate = (local - handleRect.Rect.center)[Axis];
            var towardsGreater = axisCoordinate >= 0f;
            // The value grows for a press on the greater side of a normal bar or the lesser side
            // of a reversed one. With size 0.2, LeftToRight and value 0.5, a press to the right
            // gives 0.7.
            var page = ReverseValue ^ towardsGreater ? size : -size;
            Value = Value + page;
        }
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }

        var horizontal = Axis == 0;
        switch (eventData.MoveDir)
        {
            // A move along the bar's axis steps the value only if no selectable is found that way;
            // other moves go to the base class. Reversed bars swap the sign, so the handle still
            // moves in the direction pressed.
            case MoveDirection.Left when horizontal && FindSelectableOnLeft() is null:
                Set(ReverseValue ? value + StepSize : value - StepSize, sendCallback: true);
                break;
            case MoveDirection.Right when horizontal && FindSelectableOnRight() is null:
                Set(ReverseValue ? value - StepSize : value + StepSize, sendCallback: true);
                break;
            case MoveDirection.Up when !horizontal && FindSelectableOnUp() is null:
                Set(ReverseValue ? value - StepSize : value + StepSize, sendCallback: true);
                break;
            case MoveDirection.Down when !horizontal && FindSelectableOnDown() is null:
                Set(ReverseValue ? value + StepSize : value - StepSize, sendCallback: true);
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, sendCallback: false);
        // Needed even though the value is unchanged, because OnDisable cleared the tracker and the
        // anchors must be claimed again.
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        tracker.Clear();
        base.OnDisable();
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsActive())
        {
            UpdateVisuals();
        }
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var container = Container;
        if (container is null || handleRect is null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(container, eventData.Position, eventData.PressEventCamera, out var cursor))
        {
            return;
        }

        var r = container.Rect;
        // Goes from the pointer to the handle's lower corner, measured from the track's corner, by
        // taking off the grip offset and half the extent that the anchors span.
        var handleCorner = cursor - offset - r.position - (handleRect.Rect.size - handleRect.SizeDelta) * 0.5f;
        var parentSize = Axis == 0 ? r.width : r.height;
        var remaining = parentSize * (1f - size);
        // A handle that fills the track has no room to slide, and the division below would have no
        // valid divisor.
        if (remaining <= 0f)
        {
            return;
        }

        // On a track 200 long with size 0.2, the free length is 160. A pointer at 100 with no grip
        // offset puts the corner at 80, which gives 0.5.
        var along = handleCorner[Axis] / remaining;
        Set(ReverseValue ? 1f - along : along, sendCallback: true);
    }

    private void Set(float input, bool sendCallback)
    {
        var before = Value;
        value = input;
        // Compares clamped and rounded values: with 5 steps, going from 0.5 to 0.55 still reads
        // 0.5, so nothing is redrawn or raised.
        if (before == Value)
        {
            return;
        }

        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(Value);
        }
    }

    private void UpdateVisuals()
    {
        // Releases the previous claim first, so a handle that was replaced or set to null does not
        // stay driven.
        tracker.Clear();
        if (handleRect is null)
        {
            return;
        }

        tracker.Add(this, handleRect, DrivenTransformProperties.Anchors);
        var min = Vector2.Zero;
        var max = Vector2.One;
        // Only the part of the track not covered by the handle is travelled: value 0.5 and size
        // 0.2 give anchors 0.4..0.6, and value 1 ends exactly at 1. The other axis keeps 0..1, so
        // its anchors span the track's full breadth.
        var movement = Value * (1f - size);
        if (ReverseValue)
        {
            min[Axis] = 1f - movement - size;
            max[Axis] = 1f - movement;
        }
        else
        {
            min[Axis] = movement;
            max[Axis] = movement + size;
        }

        handleRect.AnchorMin = min;
        handleRect.AnchorMax = max;
    }
}
