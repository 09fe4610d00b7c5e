/*
 * Decides which control a directional move reaches and passes the selection to it. OnMove asks the
 * finder for its direction, and Explicit answers with the neighbour set by hand, a FindSelectable
 * search or null, depending on the navigation mode. Navigate then writes the result to the event
 * data, whose setter makes the event system select it.
 */
namespace Engine.UI;

public partial class Selectable
{
    /// <summary>
    /// Scratch buffer shared by all instances: each Centre or EdgePoint call on a rectangle
    /// overwrites it, so read the corners before the next call.
    /// </summary>
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The selectable that a move in world direction <paramref name="direction"/> reaches, or null.</summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        // EdgePoint scales the half size by this vector, so a longer one would put the origin
        // outside the rectangle.
        direction = direction.Normalized;
        var origin = EdgePoint(this, direction);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable() || s.navigation.mode == NavigationMode.None || !s.IsActive())
            {
                continue;
            }

            var to = Centre(s) - origin;
            var along = Vector3.Dot(direction, to);
            // Drops candidates behind or level with the origin, and also a zero offset, which
            // would make the division below 0/0.
            if (along <= 0f)
            {
                continue;
            }

            // Nearer and straighter ahead scores higher: the projection over the squared distance.
            var score = along / to.SqrMagnitude;
            // Moving right, offset (10, 0) scores 10/100 = 0.1 and (10, 10) scores 10/200 = 0.05.
            // On a tie the earlier list entry stays.
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    /// <summary>
    /// The rotation makes the search follow the control's own left, not the world's.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() => Explicit(navigation.selectOnLeft, NavigationMode.Horizontal, Transform.Rotation * Vector3.Left);

    public virtual Selectable? FindSelectableOnRight() => Explicit(navigation.selectOnRight, NavigationMode.Horizontal, Transform.Rotation * Vector3.Right);

    public virtual Selectable? FindSelectableOnUp() => Explicit(navigation.selectOnUp, NavigationMode.Vertical, Transform.Rotation * Vector3.Up);

    public virtual Selectable? FindSelectableOnDown() => Explicit(navigation.selectOnDown, NavigationMode.Vertical, Transform.Rotation * Vector3.Down);

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        Navigate(eventData, next);
    }

    /// <summary>Moves the selection to <paramref name="next"/> when it is usable.</summary>
    protected void Navigate(AxisEventData eventData, Selectable? next)
    {
        if (next is not null && next.IsActive())
        {
            eventData.SelectedObject = next.SceneObject;
        }
    }

    /// <summary>
    /// In Explicit mode a null neighbour stays null, with no fallback search. A Horizontal control
    /// asked for up or down also gets null, so the selection stays put.
    /// </summary>
    private Selectable? Explicit(Selectable? set, NavigationMode axisMode, Vector3 direction)
    {
        if (navigation.mode == NavigationMode.Explicit)
        {
            return set;
        }

        if (navigation.mode == NavigationMode.Automatic || navigation.mode == axisMode)
        {
            return FindSelectable(direction);
        }

        return null;
    }

    private static Vector3 Centre(Selectable s)
    {
        if (s.Transform is not RectTransform rt)
        {
            return s.Transform.Position;
        }

        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static Vector3 EdgePoint(Selectable s, Vector3 direction)
    {
        var centre = Centre(s);
        if (s.Transform is not RectTransform rt)
        {
            return centre;
        }

        // Start from the edge facing the move, so that overlapping neighbours behind are not chosen.
        rt.GetWorldCorners(corners);
        // Half the diagonal: for an unrotated 100 x 40 rectangle it is (50, 20), so a move right
        // starts 50 right of the centre.
        var half = (corners[2] - corners[0]) * 0.5f;
        return centre + new Vector3(direction.x * MathF.Abs(half.x), direction.y * MathF.Abs(half.y), 0f);
    }
}
