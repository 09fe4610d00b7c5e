using Engine.UI;

namespace Engine.Services;

/// <summary>
/// A run-time inspector over one component: a heading, one row per shown field (label in its colour, value,
/// headers above), and a footer for the hovered field's tooltip or the last refusal. A click steps a field
/// forward (right button: back); the wheel scrolls when there are more fields than rows. Put it on a
/// canvas's object; it builds its rows under that object.
/// </summary>
public sealed class InspectorPanel : Behaviour
{
    /// <summary>Rows of fields (and headers) shown at once.</summary>
    public const int VisibleRows = 14;

    private const float RowHeight = 46f;
    private const float Width = 680f;
    private const float RefreshSeconds = 0.25f;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color RowColor = new(0.16f, 0.18f, 0.23f, 1f);
    private static readonly Color ReadOnlyRowColor = new(0.12f, 0.13f, 0.16f, 1f);
    private static readonly Color TextColor = new(0.93f, 0.93f, 0.95f, 1f);
    private static readonly Color DimColor = new(0.6f, 0.62f, 0.66f, 1f);
    private static readonly Color HeaderColor = new(0.98f, 0.8f, 0.35f, 1f);
    private static readonly Color ErrorColor = new(1f, 0.45f, 0.4f, 1f);

    private readonly List<(string? Header, InspectorField? Field)> lines = new();
    private readonly List<InspectorRow> rows = new();
    private Component? target;
    private Text? title;
    private Text? footer;
    private SceneObject? body;
    private int scroll;
    private float nextRefresh;
    private InspectorField? hovered;

    private static FontAsset? sharedFont;
    private readonly List<Text> labels = new();
    private FontAsset? font;

    /// <summary>The font of the panel's labels; a plain sans-serif atlas of the panel's own when none is set.</summary>
    public FontAsset? Font
    {
        get => font;
        set
        {
            font = value;
            foreach (var label in labels)
            {
                label.Font = LabelFont;
            }
        }
    }

    private FontAsset? LabelFont => font ?? (sharedFont is not null && EngineObject.IsAlive(sharedFont)
        ? sharedFont
        : sharedFont = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans", "Liberation Sans"], PointSize = 22, DistanceField = false, Characters = ["latin"] }, "inspector"));

    /// <summary>The component shown; null shows an empty panel.</summary>
    public Component? Target
    {
        get => target;
        set
        {
            target = value;
            Fields = value is null ? Array.Empty<InspectorField>() : Inspector.Fields(value);
            lines.Clear();
            foreach (var f in Fields)
            {
                foreach (var h in f.Headers)
                {
                    lines.Add((h, null));
                }

                lines.Add((null, f));
            }

            scroll = 0;
            Message = string.Empty;
            Redraw();
        }
    }

    /// <summary>The fields of the target, in the order shown.</summary>
    public IReadOnlyList<InspectorField> Fields { get; private set; } = Array.Empty<InspectorField>();

    /// <summary>What the footer says: the hovered tooltip, else the last refusal, else nothing.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The first line shown (scrolled past lines are above it).</summary>
    public int Scroll
    {
        get => scroll;
        set
        {
            scroll = Math.Clamp(value, 0, Math.Max(0, lines.Count - VisibleRows));
            Redraw();
        }
    }

    /// <summary>The field a row shows, or null for header and empty rows.</summary>
    public InspectorField? FieldAtRow(int row) => row >= 0 && row < rows.Count ? rows[row].Field : null;

    /// <summary>The object of a row, for pointing at it.</summary>
    public RectTransform RowRect(int row) => (RectTransform)rows[row].Transform;

    /// <summary>Steps the field of a row as a click does.</summary>
    public void StepRow(int row, int delta)
    {
        var field = FieldAtRow(row);
        if (field is null)
        {
            return;
        }

        Message = field.Step(delta, out var error) ? string.Empty : error;
        Redraw();
    }

    internal void Hover(InspectorField? field)
    {
        hovered = field;
        UpdateFooter();
    }

    protected internal override void Awake()
    {
        var rect = (RectTransform)Transform;
        var panel = Node("Inspector", rect, new Vector2(Width, (VisibleRows + 3) * RowHeight), Vector2.Zero);
        panel.AddComponent<Image>()!.Color = PanelColor;
        title = Label(Node("Title", panel.Transform, new Vector2(Width - 24, RowHeight), new Vector2(0, (VisibleRows + 1) * RowHeight / 2f)), 26, HeaderColor, TextAnchor.MiddleLeft);
        body = Node("Rows", panel.Transform, new Vector2(Width - 24, VisibleRows * RowHeight), new Vector2(0, 0));
        for (var i = 0; i < VisibleRows; i++)
        {
            var y = ((VisibleRows - 1) / 2f - i) * RowHeight;
            var row = Node("Row " + i, body.Transform, new Vector2(Width - 24, RowHeight - 4), new Vector2(0, y));
            row.AddComponent<Image>()!.Color = RowColor;
            var r = row.AddComponent<InspectorRow>()!;
            r.Panel = this;
            r.Index = i;
            r.LabelText = Label(Node("Label", row.Transform, new Vector2((Width / 2) - 24, RowHeight - 4), new Vector2(-Width / 4, 0)), 22, TextColor, TextAnchor.MiddleLeft);
            r.ValueText = Label(Node("Value", row.Transform, new Vector2((Width / 2) - 24, RowHeight - 4), new Vector2(Width / 4 - 12, 0)), 22, TextColor, TextAnchor.MiddleRight);
            rows.Add(r);
        }

        footer = Label(Node("Footer", panel.Transform, new Vector2(Width - 24, RowHeight * 1.5f), new Vector2(0, -(VisibleRows + 1.4f) * RowHeight / 2f)), 20, DimColor, TextAnchor.MiddleLeft);
        footer.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Redraw();
    }

    protected internal override void Update()
    {
        if (Input.MouseScrollDelta.y != 0 && lines.Count > VisibleRows)
        {
            Scroll -= Math.Sign(Input.MouseScrollDelta.y);
        }

        // Values change under the panel (the component's own work); a few refreshes a second are plenty for reading.
        if (Clock.UnscaledTime >= nextRefresh)
        {
            nextRefresh = Clock.UnscaledTime + RefreshSeconds;
            RefreshValues();
        }
    }

    private void Redraw()
    {
        if (title is null)
        {
            return;
        }

        title.Content = target is null ? "Inspector" : target.GetType().Name + "  (" + target.SceneObject.Name + ")";
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var line = scroll + i < lines.Count ? lines[scroll + i] : (null, null);
            row.Field = line.Field;
            row.SceneObject.SetActive(line.Header is not null || line.Field is not null);
            var image = row.GetComponent<Image>()!;
            if (line.Header is not null)
            {
                image.Color = PanelColor;
                row.LabelText!.Content = line.Header;
                row.LabelText.Color = HeaderColor;
                row.ValueText!.Content = string.Empty;
                continue;
            }

            if (line.Field is { } f)
            {
                image.Color = f.IsReadOnly ? ReadOnlyRowColor : RowColor;
                row.LabelText!.Content = f.Label;
                row.LabelText.Color = f.LabelColor ?? (f.IsReadOnly ? DimColor : TextColor);
            }
        }

        RefreshValues();
        UpdateFooter();
    }

    private void RefreshValues()
    {
        foreach (var row in rows)
        {
            if (row.Field is { } f && row.ValueText is not null)
            {
                var shown = f.IsReadOnly ? f.Display + "  (read-only)" : f.Display;
                if (row.ValueText.Content != shown)
                {
                    row.ValueText.Content = shown;
                }

                row.ValueText.Color = f.IsReadOnly ? DimColor : TextColor;
            }
        }
    }

    private void UpdateFooter()
    {
        if (footer is null)
        {
            return;
        }

        var text = hovered?.Tooltip ?? Message;
        footer.Content = text;
        footer.Color = hovered?.Tooltip is null && Message.Length > 0 ? ErrorColor : DimColor;
    }

    private static SceneObject Node(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private Text Label(SceneObject obj, int size, Color color, TextAnchor anchor)
    {
        var label = obj.AddComponent<Text>()!;
        label.Font = LabelFont;
        labels.Add(label);
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
