using Engine.UI;

namespace Engine.Services;

/// <summary>The debug console's overlay: a button in the bottom-right corner and a panel of log lines with level filters and clear.</summary>
/// <remarks>
/// It tests the pointer against its own rectangles instead of going through an event system, so it works before
/// (and whatever) the game sets up; its canvas sorts above every other one.
/// </remarks>
public sealed class DebugConsoleOverlay : Behaviour
{
    /// <summary>Sorting order of the console's canvas: above everything the game draws.</summary>
    public const int SortingOrder = short.MaxValue;

    /// <summary>Height of the strip along the bottom edge that the corner button needs (with its margins), in canvas units.</summary>
    internal const float ButtonStrip = 80f;

    /// <summary>Lines the panel shows at most (the newest).</summary>
    public const int ShownLines = 40;

    private static FontAsset? sharedFont;

    /// <summary>The console's plain monospaced font, made once.</summary>
    /// <remarks>Its latin glyphs at 22 px fill 215 rows, so the atlas starts a quarter of the default high; it doubles should more characters come.</remarks>
    internal static FontAsset? SharedFont => sharedFont ??= FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans Mono", "Liberation Mono", "DejaVu Sans"], PointSize = 22, DistanceField = false, Characters = ["latin"], AtlasWidth = 1024, AtlasHeight = 256 }, "debug console");

    private readonly Vector3[] corners = new Vector3[4];
    private readonly List<(RectTransform Rect, Action Click)> targets = new();
    private readonly Dictionary<LogLevel, Image> filterImages = new();
    private SceneObject? panel;
    private Text? lines;
    private long shownVersion = -1;

    /// <summary>Whether the line panel is showing.</summary>
    public bool PanelOpen { get; private set; }

    /// <summary>The text the panel shows now (empty while closed or before the first frame).</summary>
    public string ShownText => lines?.Content ?? "";

    /// <summary>Opens or closes the line panel.</summary>
    public void SetPanelOpen(bool open)
    {
        PanelOpen = open;
        panel?.SetActive(open);
        shownVersion = -1;
    }

    /// <summary>Clicks whatever console control lies under a screen point (pixels, origin bottom-left); false if none.</summary>
    public bool ClickAt(Vector2 screenPoint)
    {
        foreach (var (rect, click) in targets)
        {
            if (rect.SceneObject.ActiveInHierarchy && Contains(rect, screenPoint, corners))
            {
                click();
                return true;
            }
        }

        return false;
    }

    protected internal override void Awake()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.SortingOrder = SortingOrder;
        }


        // The bottom-right corner: a game's top bar (its counters, its menu) fills the top edge of a portrait
        // screen, and the bottom corners are what a layout leaves free most often.
        var corner = Node("Toggle", Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(96f, 56f));
        Fill(corner, new Color(0.1f, 0.1f, 0.1f, 0.7f));
        Label(Node("Text", corner.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "LOG", 24, TextAnchor.MiddleCenter);
        targets.Add(((RectTransform)corner.Transform, ToggleFromCorner));

        panel = Node("Panel", Transform, new Vector2(0f, 0.35f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        ((RectTransform)panel.Transform).OffsetMax = new Vector2(0f, -80f);
        Fill(panel, new Color(0f, 0f, 0f, 0.85f));
        var text = Node("Lines", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ((RectTransform)text.Transform).OffsetMin = new Vector2(12f, 76f);
        ((RectTransform)text.Transform).OffsetMax = new Vector2(-12f, -12f);
        lines = Label(text, "", 20, TextAnchor.LowerLeft);

        var x = 12f;
        foreach (var (level, caption) in new[] { (LogLevel.Info, "Info"), (LogLevel.Warning, "Warn"), (LogLevel.Error, "Error") })
        {
            var button = Bar(caption, ref x);
            filterImages[level] = button.GetComponent<Image>()!;
            targets.Add(((RectTransform)button.Transform, () => ToggleLevel(level)));
        }

        targets.Add(((RectTransform)Bar("Clear", ref x).Transform, DebugConsole.Lines.Clear));
        targets.Add(((RectTransform)Bar("Options", ref x).Transform, () => DebugConsole.OptionsPage?.SetPageOpen(!DebugConsole.OptionsPage.PageOpen)));
        panel.SetActive(PanelOpen);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.BackQuote) || Input.GetKeyDown(KeyCode.F12))
        {
            SetPanelOpen(!PanelOpen);
        }

        if (Input.GetMouseButtonDown(0))
        {
            ClickAt(Input.MousePosition);
        }

        if (PanelOpen && lines is not null && DebugConsole.Lines.Version != shownVersion)
        {
            shownVersion = DebugConsole.Lines.Version;
            lines.Content = string.Join('\n', DebugConsole.Lines.Tail(ShownLines).Select(Log.Format));
            foreach (var (level, image) in filterImages)
            {
                image.Color = DebugConsole.Lines.IsShown(level) ? new Color(0.2f, 0.45f, 0.8f, 1f) : new Color(0.3f, 0.3f, 0.3f, 1f);
            }
        }
    }

    /// <summary>The corner button opens the lines; while anything of the console shows it closes all of it.</summary>
    private void ToggleFromCorner()
    {
        var options = DebugConsole.OptionsPage;
        if (PanelOpen || options?.PageOpen == true)
        {
            SetPanelOpen(false);
            options?.SetPageOpen(false);
        }
        else
        {
            SetPanelOpen(true);
        }
    }

    private static void ToggleLevel(LogLevel level)
    {
        var show = !DebugConsole.Lines.IsShown(level);
        DebugConsole.Lines.SetShown(level, show);

        // Exceptions go with errors: one switch for everything that failed.
        if (level == LogLevel.Error)
        {
            DebugConsole.Lines.SetShown(LogLevel.Exception, show);
        }
    }

    private SceneObject Bar(string caption, ref float x)
    {
        var button = Node(caption, panel!.Transform, Vector2.Zero, Vector2.Zero, new Vector2(x, 12f), new Vector2(120f, 52f));
        ((RectTransform)button.Transform).Pivot = Vector2.Zero;
        Fill(button, new Color(0.2f, 0.45f, 0.8f, 1f));
        Label(Node("Text", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), caption, 22, TextAnchor.MiddleCenter);
        x += 132f;
        return button;
    }

    internal static bool Contains(RectTransform rect, Vector2 point, Vector3[] corners)
    {
        rect.GetWorldCorners(corners);
        return point.x >= MathF.Min(corners[0].x, corners[2].x) && point.x <= MathF.Max(corners[0].x, corners[2].x)
            && point.y >= MathF.Min(corners[0].y, corners[2].y) && point.y <= MathF.Max(corners[0].y, corners[2].y);
    }

    internal static SceneObject Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    internal static void Fill(SceneObject obj, Color color) => obj.AddComponent<Image>()!.Color = color;

    internal static Text Label(SceneObject obj, string content, int size, TextAnchor anchor)
    {
        var label = obj.AddComponent<Text>()!;
        label.Font = SharedFont;
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = new Color(0.92f, 0.92f, 0.92f, 1f);
        label.RaycastTarget = false;
        label.Content = content;
        return label;
    }
}
