using Engine;
using Engine.UI;

namespace MyGame;

/// <summary>A click target for the launcher's own screens: a press and release of the left button inside its rectangle.</summary>
/// <remarks>
/// The launcher's dialog has to work before any event system of the game exists, so it tests the pointer
/// against its own rectangle. Screen-space canvases put screen pixels in world units, so the world corners
/// are screen corners.
/// </remarks>
[RequireComponent(typeof(RectTransform))]
[AddComponentMenu("Launcher/Launcher Button")]
public class LauncherButton : UIBehaviour
{
    public bool interactable = true;

    private readonly Vector3[] corners = new Vector3[4];
    private bool pressedInside;

    /// <summary>Raised on every click while the button is active, enabled and interactable.</summary>
    public event Action? onClick;

    /// <summary>Clicks the button as a pointer would; nothing when it is hidden, disabled or not interactable.</summary>
    public void Press()
    {
        if (!IsActive() || !interactable)
        {
            return;
        }

        onClick?.Invoke();
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) lies on the button.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        ((RectTransform)Transform).GetWorldCorners(corners);
        var minX = MathF.Min(corners[0].x, corners[2].x);
        var maxX = MathF.Max(corners[0].x, corners[2].x);
        var minY = MathF.Min(corners[0].y, corners[2].y);
        var maxY = MathF.Max(corners[0].y, corners[2].y);
        return screenPoint.x >= minX && screenPoint.x <= maxX && screenPoint.y >= minY && screenPoint.y <= maxY;
    }

    protected override void OnDisable()
    {
        pressedInside = false;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressedInside = Contains(Input.MousePosition);
        }

        if (Input.GetMouseButtonUp(0))
        {
            // A click needs both ends on the button, so sliding off cancels it.
            var click = pressedInside && Contains(Input.MousePosition);
            pressedInside = false;
            if (click)
            {
                Press();
            }
        }
    }
}
