/*
 * Holds how a selectable navigates; DefaultNavigation fills in only the mode, so its four
 * neighbours stay null.
 */
namespace Engine.UI;

/// <summary>A selectable's navigation settings.</summary>
[Serializable]
public struct Navigation
{
    public NavigationMode mode;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    /// <summary>Automatic navigation.</summary>
    public static Navigation DefaultNavigation => new() { mode = NavigationMode.Automatic };
}
