namespace Engine.UI;

/// <summary>The game's screen-space canvas: scaled from the design size so that screens lay out alike on every window.</summary>
public static class DesignCanvas
{
    /// <summary>A root canvas named <paramref name="name"/>, scaled from the design size (720 x 1560), halfway between width and height.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var root = new SceneObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        return root.GetComponent<Canvas>()!;
    }
}
