namespace Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor from the screen size. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the UI is designed at <see cref="ReferenceResolution"/> (the game's 720 x 1560) and scaled to the screen,
/// matching its width, its height or a blend in log space between the two.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(Canvas))]
[ExecuteInEditMode]
[AddComponentMenu("Layout/Canvas Scaler")]
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>The game's design width.</summary>
    public const float DesignWidth = 720f;

    /// <summary>The game's design height.</summary>
    public const float DesignHeight = 1560f;

    [SerializeField]
    private ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    [SerializeField]
    private Vector2 referenceResolution = new(DesignWidth, DesignHeight);

    [SerializeField]
    private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    [SerializeField]
    private float matchWidthOrHeight;

    [SerializeField]
    private float scaleFactor = 1f;

    [SerializeField]
    private float referencePixelsPerUnit = 100f;

    private Canvas? canvas;

    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary>A fixed scale factor.</summary>
        ConstantPixelSize = 0,

        /// <summary>Scaled from a reference resolution to the screen.</summary>
        ScaleWithScreenSize = 1,
    }

    /// <summary>How width and height are weighed when the screen's aspect differs from the reference.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width (0) and the height (1).</summary>
        MatchWidthOrHeight = 0,

        /// <summary>Scale so the whole reference area fits (the canvas grows in one direction).</summary>
        Expand = 1,

        /// <summary>Scale so the reference area fills the screen (the canvas is cropped in one direction).</summary>
        Shrink = 2,
    }

    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }

    /// <summary>The resolution the UI is designed at.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(value.x, 0.00001f), MathF.Max(value.y, 0.00001f));
    }

    public ScreenMatchMode MatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Mathx.Clamp01(value); }

    /// <summary>The scale factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = MathF.Max(0.01f, value); }

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>The scale factor the current settings give for a screen size.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        var rx = screenSize.x / referenceResolution.x;
        var ry = screenSize.y / referenceResolution.y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, Mathx.Lerp(MathF.Log2(rx), MathF.Log2(ry), matchWidthOrHeight)),
        };
    }

    /// <summary>Applies the scale factor to the canvas now (the canvas update does it every frame).</summary>
    public void Handle()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || AppFacts.ScreenWidth <= 0 || AppFacts.ScreenHeight <= 0)
        {
            return;
        }

        canvas.ScaleFactor = ComputeScaleFactor(new Vector2(AppFacts.ScreenWidth, AppFacts.ScreenHeight));
        canvas.ReferencePixelsPerUnit = referencePixelsPerUnit;
    }

    protected internal override void OnEnable()
    {
        canvas = GetComponent<Canvas>();
        Handle();
    }

    protected internal override void OnDisable()
    {
        if (canvas is not null && EngineObject.IsAlive(canvas))
        {
            canvas.ScaleFactor = 1f;
        }
    }
}
