namespace Engine.UI;

public sealed partial class EventSystem
{
    // Each finger is a pointer of its own while it is down; data of lifted fingers is used again.
    private readonly List<PointerEventData> fingers = new();
    private readonly Stack<PointerEventData> spareFingers = new();

    /// <summary>The tracked data of a finger that is down, null for any other id.</summary>
    public PointerEventData? GetTouchEventData(int fingerId)
    {
        foreach (var data in fingers)
        {
            if (data.PointerId == fingerId)
            {
                return data;
            }
        }

        return null;
    }

    /// <summary>Fingers still down when the focus goes are lifted without a click; their later moves are not followed.</summary>
    private void CancelFingers()
    {
        foreach (var data in fingers)
        {
            Release(data, null);
            data.ClickTime = float.NegativeInfinity;
            HandlePointerExitAndEnter(data, null);
            spareFingers.Push(data);
        }

        fingers.Clear();
    }

    /// <summary>
    /// A finger acts as a pointer: down and up over a button is a click, a finger moved past the threshold drags,
    /// and two fingers on two objects work both at once.
    /// </summary>
    private void Touch(in InputEvent e)
    {
        var data = GetTouchEventData(e.FingerId);
        if (e.Phase == TouchPhase.Began)
        {
            if (data is not null)
            {
                return;
            }

            data = spareFingers.Count > 0 ? spareFingers.Pop() : new PointerEventData(this);
            data.PointerId = e.FingerId;
            data.Button = PointerButton.Left;
            data.Position = e.Position;
            fingers.Add(data);
        }
        else if (data is null)
        {
            return;
        }

        var delta = e.Phase == TouchPhase.Began ? Vector2.Zero : e.Position - data.Position;
        data.Reset();
        data.Position = e.Position;
        data.Delta = delta;
        data.ScrollDelta = Vector2.Zero;
        data.PointerCurrentRaycast = HitUnderPointer(data);
        var over = data.PointerCurrentRaycast.SceneObject;
        switch (e.Phase)
        {
            case TouchPhase.Began:
                HandlePointerExitAndEnter(data, over);
                Press(data, over);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                ProcessDrag(data);
                // A cancelled touch ends its press where it is but clicks nothing.
                Release(data, e.Phase == TouchPhase.Ended ? over : null);
                // A lifted finger no longer hovers anything.
                HandlePointerExitAndEnter(data, null);
                fingers.Remove(data);
                spareFingers.Push(data);
                break;
            default:
                HandlePointerExitAndEnter(data, over);
                ProcessDrag(data);
                break;
        }
    }
}
