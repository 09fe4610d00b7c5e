namespace Engine.UI;

/// <summary>A navigation move: the raw axis vector and the direction it rounds to.</summary>
public class AxisEventData : BaseEventData
{
    /// <summary>Creates move data for <paramref name="eventSystem"/>.</summary>
    public AxisEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The axis input (x right, y up).</summary>
    public Vector2 MoveVector { get; set; }

    /// <summary>The direction of the move.</summary>
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    /// <summary>The direction the dominant axis of <paramref name="v"/> points to; None under the dead zone.</summary>
    public static MoveDirection DirectionOf(Vector2 v, float deadZone = 0.6f)
    {
        if (v.SqrMagnitude < deadZone * deadZone)
        {
            return MoveDirection.None;
        }

        if (MathF.Abs(v.x) > MathF.Abs(v.y))
        {
            return v.x > 0f ? MoveDirection.Right : MoveDirection.Left;
        }

        return v.y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}
