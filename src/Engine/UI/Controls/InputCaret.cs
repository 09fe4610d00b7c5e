namespace Engine.UI;

/// <summary>
/// The blinking caret of an input field, drawn over its text label. It reads the caret's place from the label's
/// mesh, where each character is one quad, so it needs no layout of its own.
/// </summary>
public sealed class InputCaret : MaskableGraphic
{
    /// <summary>Seconds the caret stays on, then off.</summary>
    public const float BlinkSeconds = 0.53f;

    private InputField? owner;
    private Rect caretRect;
    private bool shown;
    private float lastMove = float.NegativeInfinity;

    /// <summary>The field whose caret this is.</summary>
    public InputField? Field
    {
        get => owner;
        internal set => owner = value;
    }

    /// <summary>True while the caret is drawn (the field is being edited and the blink is on).</summary>
    public bool IsShown => shown;

    /// <summary>Where the caret is drawn, in the label's local space.</summary>
    public Rect CaretRect => caretRect;

    public InputCaret() => RaycastTarget = false;

    protected internal override void LateUpdate()
    {
        var label = owner?.TextComponent;
        var editing = owner is not null && owner.IsFocused && IsAlive(label);
        var rect = editing ? Place(label!, owner!.CaretPosition) : default;
        var now = Clock.UnscaledTime;
        if (rect != caretRect)
        {
            // A caret that just moved stays on for a blink, so typing never hides it.
            lastMove = now;
        }

        var blinkOn = editing && ((int)(now / BlinkSeconds) % 2 == 0 || now - lastMove < BlinkSeconds);
        if (blinkOn != shown || rect != caretRect)
        {
            shown = blinkOn;
            caretRect = rect;
            SetVerticesDirty();
        }
    }

    /// <summary>The caret before character <paramref name="index"/> (after the last one at the end).</summary>
    internal static Rect Place(Text label, int index)
    {
        var vertices = label.Mesh.Vertices;
        var quads = vertices.Length / 4;
        var height = Math.Max(2f, label.FontSize * label.LineSpacing);
        var width = Math.Max(1.5f, label.FontSize / 14f);
        var area = label.RectTransform.Rect;
        if (quads == 0 || label.Content.Length == 0)
        {
            var x = label.Alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => area.center.x,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => area.xMax - width,
                _ => area.xMin,
            };
            return new Rect(x, area.center.y - (height / 2f), width, height);
        }

        var at = Math.Clamp(index, 0, quads);
        var quad = at < quads ? at : quads - 1;
        float left = float.MaxValue, right = float.MinValue;
        for (var v = quad * 4; v < (quad * 4) + 4; v++)
        {
            left = Math.Min(left, vertices[v].position.x);
            right = Math.Max(right, vertices[v].position.x);
        }

        // The line of the quad gives the height: the label lays lines out from its top by the line height.
        var lineTop = LineTop(label, vertices, quad, height, area);
        var caretX = at < quads ? left : right;
        return new Rect(caretX, lineTop - height, width, height);
    }

    private static float LineTop(Text label, ReadOnlySpan<UIVertex> vertices, int quad, float height, Rect area)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        for (var v = quad * 4; v < (quad * 4) + 4; v++)
        {
            bottom = Math.Min(bottom, vertices[v].position.y);
            top = Math.Max(top, vertices[v].position.y);
        }

        if (top <= bottom)
        {
            // A zero-size quad (a space or a line break) carries no line: centre on the label.
            return area.center.y + (height / 2f);
        }

        var mid = (top + bottom) / 2f;
        return mid + (height / 2f);
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        if (!shown)
        {
            return;
        }

        var r = caretRect;
        var c = (Color32)Color;
        var start = builder.VertexCount;
        builder.AddVertex(new Vector3(r.xMin, r.yMin, 0f), c, new Vector4(0f, 0f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMin, r.yMax, 0f), c, new Vector4(0f, 1f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMax, 0f), c, new Vector4(1f, 1f, 0f, 0f));
        builder.AddVertex(new Vector3(r.xMax, r.yMin, 0f), c, new Vector4(1f, 0f, 0f, 0f));
        builder.AddTriangle(start, start + 1, start + 2);
        builder.AddTriangle(start + 2, start + 3, start);
    }
}
