namespace Engine;

public static partial class Input
{
    private const int MaxTouches = 16;

    private struct RawTouch
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FramePosition;
        public bool Began;
        public bool Moved;
        public TouchPhase? End;
    }

    private static readonly RawTouch[] rawTouches = new RawTouch[MaxTouches];
    private static int rawTouchCount;
    private static readonly Touch[] touches = new Touch[MaxTouches];

    /// <summary>How many fingers this frame has: down now, or lifted since the last frame.</summary>
    public static int TouchCount { get; private set; }

    /// <summary>Finger <paramref name="index"/> of this frame, in the order they came down.</summary>
    public static Touch GetTouch(int index) => (uint)index < (uint)TouchCount
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"this frame has {TouchCount} touches");

    /// <summary>
    /// A finger came down, moved or was lifted at <paramref name="position"/> (screen pixels). With
    /// multi-touch off only the first finger down counts until it is lifted, as on a phone.
    /// </summary>
    public static void FeedTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        var i = IndexOfTouch(fingerId);
        if (phase == TouchPhase.Began)
        {
            if (i >= 0 || rawTouchCount == MaxTouches || (!AppFacts.MultiTouchEnabled && HasLiveTouch()))
            {
                return;
            }

            rawTouches[rawTouchCount++] = new RawTouch { Id = fingerId, Position = position, FramePosition = position, Began = true };
        }
        else if (phase == TouchPhase.Stationary || i < 0 || rawTouches[i].End is not null)
        {
            // A finger this frame never saw come down (the second one with multi-touch off) is not there.
            return;
        }
        else
        {
            ref var t = ref rawTouches[i];
            t.Moved |= t.Position != position;
            t.Position = position;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                t.End = phase;
            }
        }

        Record(new InputEvent(InputEventKind.Touch, -1, KeyCode.None, position, Repeat: false, FingerId: fingerId, Phase: phase));
    }

    private static int IndexOfTouch(int fingerId)
    {
        for (var i = 0; i < rawTouchCount; i++)
        {
            if (rawTouches[i].Id == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool HasLiveTouch()
    {
        for (var i = 0; i < rawTouchCount; i++)
        {
            if (rawTouches[i].End is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This frame's list of fingers; those lifted are listed once more and then forgotten.</summary>
    private static void LatchTouches()
    {
        TouchCount = rawTouchCount;
        var kept = 0;
        for (var i = 0; i < rawTouchCount; i++)
        {
            ref var t = ref rawTouches[i];
            var phase = t.End ?? (t.Began ? TouchPhase.Began : t.Moved ? TouchPhase.Moved : TouchPhase.Stationary);
            touches[i] = new Touch(t.Id, phase, t.Position, t.Began ? Vector2.Zero : t.Position - t.FramePosition);
            if (t.End is null)
            {
                rawTouches[kept++] = t with { FramePosition = t.Position, Began = false, Moved = false };
            }
        }

        rawTouchCount = kept;
    }

    private static void ResetTouches()
    {
        rawTouchCount = 0;
        TouchCount = 0;
    }
}
