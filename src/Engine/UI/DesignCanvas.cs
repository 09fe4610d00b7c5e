namespace Engine.UI;

/// <summary>
/// The game's screen-space canvas, scaled from the design size (720 x 1560) so the whole design area stays visible
/// in any window shape: a wider or taller window grows the canvas, which stretched backgrounds fill.
/// </summary>
public static class DesignCanvas
{
    /// <summary>A root canvas named <paramref name="name"/> at the design size.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var root = new SceneObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return root.GetComponent<Canvas>()!;
    }
}
