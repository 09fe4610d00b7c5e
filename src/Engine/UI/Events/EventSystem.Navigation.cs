/*
 * Drives the selected object from the keyboard: an update event each frame, moves from the arrow
 * keys, then submit and cancel. Process calls SendUpdateSelected first and goes on to SendMove,
 * then SendSubmitOrCancel, only while the step before reports its event unused. The fields carry
 * the repeat state of held arrows from one frame to the next.
 */
namespace Engine.UI;

public sealed partial class EventSystem
{
    private AxisEventData? axisEventData;
    private int consecutiveMoves;
    private float previousMoveTime;
    private Vector2 lastMoveVector;

    private bool SendUpdateSelected()
    {
        var selected = CurrentSelectedObject;
        if (selected is null)
        {
            return false;
        }

        var data = BaseData();
        EventRouting.Execute(selected, data, EventRouting.UpdateSelected);
        return data.Used;
    }

    /// <summary>Arrow keys send move events to the selection: at once on a press, then repeating while held.</summary>
    private bool SendMove()
    {
        var now = Clock.UnscaledTime;
        var movement = new Vector2(
            (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f),
            (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f));
        if (movement == Vector2.Zero)
        {
            // Opposite keys cancel out to zero, so holding both counts as letting go.
            consecutiveMoves = 0;
            return false;
        }

        var pressedNow = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.LeftArrow)
            || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        // Right to right-and-up gives a dot product of 1 and continues the run; right to up gives
        // 0 and starts a new one.
        var similar = Vector2.Dot(movement, lastMoveVector) > 0f;
        if (!pressedNow)
        {
            // With the defaults a held key moves at once, again after 0.5 s, then every 0.1 s; the
            // floor prevents division by zero.
            var wait = similar && consecutiveMoves == 1 ? RepeatDelay : 1f / MathF.Max(0.0001f, InputActionsPerSecond);
            if (now <= previousMoveTime + wait)
            {
                return false;
            }
        }

        axisEventData ??= new AxisEventData(this);
        axisEventData.Reset();
        axisEventData.MoveVector = movement;
        axisEventData.MoveDir = AxisEventData.DirectionOf(movement);
        if (axisEventData.MoveDir == MoveDirection.None)
        {
            consecutiveMoves = 0;
            return false;
        }

        EventRouting.Execute(CurrentSelectedObject, axisEventData, EventRouting.Move);
        // Clearing before the increment leaves a new direction at 1, which earns it the long
        // delay.
        if (!similar)
        {
            consecutiveMoves = 0;
        }

        consecutiveMoves++;
        previousMoveTime = now;
        lastMoveVector = movement;
        return axisEventData.Used;
    }

    private void SendSubmitOrCancel()
    {
        // Read once, so cancel goes to the same object even if a submit handler changes the
        // selection.
        var selected = CurrentSelectedObject;
        if (selected is null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            EventRouting.Execute(selected, BaseData(), EventRouting.Submit);
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EventRouting.Execute(selected, BaseData(), EventRouting.Cancel);
        }
    }
}
