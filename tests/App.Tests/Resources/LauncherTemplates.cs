using Engine;
using Engine.UI;
using MyGame;

namespace App.Tests.Resources;

/// <summary>
/// Builds the launcher's two built-in templates at the design size 720 x 1560, and the rounded sprite they slice.
/// The shipped files are what these builders write; <see cref="LauncherTemplateTests"/> checks that, and rewrites
/// them when WRITE_TEMPLATES=1 (then build again, so the output folder holds the new files, and run once more).
/// </summary>
internal static class LauncherTemplates
{
    private const string Font = "Fonts/calibrib SDF";

    /// <summary>Resource path of the white rounded rectangle that panels and buttons slice and tint.</summary>
    public const string RoundedSprite = "AlertDialog/Rounded";

    /// <summary>The rounded sprite's side description: its corners are its border, so slicing keeps them round at any size.</summary>
    public const string RoundedSpriteFile = "{\n  \"border\": [24, 24, 24, 24],\n  \"pixelsPerUnit\": 100\n}\n";

    private const int RoundedSize = 64;
    private const float RoundedRadius = 22f;

    private static readonly Color Text = new(0.95f, 0.95f, 0.97f, 1f);

    private static readonly ColorBlock Green = Tints(new Color(0.18f, 0.62f, 0.36f, 1f), new Color(0.26f, 0.74f, 0.46f, 1f), new Color(0.11f, 0.42f, 0.24f, 1f));

    private static readonly ColorBlock Grey = Tints(new Color(0.42f, 0.45f, 0.52f, 1f), new Color(0.53f, 0.56f, 0.64f, 1f), new Color(0.29f, 0.31f, 0.37f, 1f));

    private static readonly ColorBlock Red = Tints(new Color(0.75f, 0.27f, 0.27f, 1f), new Color(0.88f, 0.36f, 0.36f, 1f), new Color(0.52f, 0.17f, 0.17f, 1f));

    public static SceneObject AlertDialog()
    {
        var root = Node("UIPAlertDialog", null, Vector2.Zero, Vector2.Zero, stretch: true);
        var dialog = root.AddComponent<UIPAlertDialog>()!;

        // The backdrop covers the whole screen and is a raycast target, so nothing below takes input.
        var backdrop = Node("Backdrop", root, Vector2.Zero, Vector2.Zero, stretch: true);
        Fill(backdrop, new Color(0f, 0f, 0f, 0.65f));

        var panel = Node("Panel", root, Vector2.Zero, new Vector2(620f, 560f));
        Rounded(panel, new Color(0.15f, 0.17f, 0.23f, 1f), 1f);

        dialog.txtTitle = Label(Node("Title", panel, new Vector2(0f, 225f), new Vector2(480f, 70f)), "Notice", 42f, TextAnchor.MiddleCenter);
        dialog.txtContent = Label(Node("Content", panel, new Vector2(0f, 25f), new Vector2(540f, 290f)), "Message", 32f, TextAnchor.MiddleCenter);
        dialog.txtContent.EnableWordWrapping = true;

        // The row centres what it holds, so a lone confirm or cancel sits in the middle and a pair shares the row.
        var row = Node("Buttons", panel, new Vector2(0f, -200f), new Vector2(580f, 90f));
        var layout = row.AddComponent<HorizontalLayoutGroup>()!;
        layout.Spacing = 40f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        dialog.btnCancel = AddButton("BtnCancel", row, Vector2.Zero, new Vector2(250f, 90f), Grey, out var cancel, "Cancel");
        dialog.txtCancel = cancel;
        dialog.btnConfirm = AddButton("BtnConfirm", row, Vector2.Zero, new Vector2(250f, 90f), Green, out var confirm, "OK");
        dialog.txtConfirm = confirm;
        dialog.btnClose = AddButton("BtnClose", panel, new Vector2(265f, 235f), new Vector2(70f, 70f), Red, out _, "X");

        root.SetActive(false);
        return root;
    }

    public static SceneObject Loading()
    {
        var root = Node("Loading", null, Vector2.Zero, Vector2.Zero, stretch: true);
        var loading = root.AddComponent<UILoading>()!;
        Fill(Node("Background", root, Vector2.Zero, Vector2.Zero, stretch: true), new Color(0.08f, 0.12f, 0.2f, 1f));

        loading.tips = Label(Node("Tips", root, new Vector2(0f, -420f), new Vector2(620f, 70f)), "Loading", 40f, TextAnchor.MiddleCenter);

        const float barWidth = 600f;
        var group = Node("Progress", root, new Vector2(0f, -520f), new Vector2(barWidth, 90f));
        var bar = Node("Bar", group, new Vector2(0f, 20f), new Vector2(barWidth, 30f));
        Fill(bar, new Color(0.25f, 0.28f, 0.36f, 1f));

        // The fill grows from the bar's left edge: only its width changes with the progress.
        var fill = Node("Fill", bar, Vector2.Zero, new Vector2(barWidth, 30f));
        var fillRect = (RectTransform)fill.Transform;
        fillRect.AnchorMin = new Vector2(0f, 0.5f);
        fillRect.AnchorMax = new Vector2(0f, 0.5f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.AnchoredPosition = Vector2.Zero;
        Fill(fill, new Color(0.3f, 0.75f, 0.95f, 1f));
        loading.progressText = Label(Node("Percent", group, new Vector2(0f, -25f), new Vector2(300f, 40f)), "0%", 28f, TextAnchor.MiddleCenter);
        loading.progress = group;
        loading.progressValue = fillRect;
        loading.maxProgressWidth = barWidth;

        loading.version = Corner(Node("Version", root, Vector2.Zero, new Vector2(340f, 40f)), new Vector2(0f, 0f), new Vector2(24f, 24f), "Version:", TextAnchor.LowerLeft);
        loading.uid = Corner(Node("Uid", root, Vector2.Zero, new Vector2(340f, 40f)), new Vector2(1f, 0f), new Vector2(-24f, 24f), "", TextAnchor.LowerRight);

        group.SetActive(false);
        return root;
    }

    private static SceneObject Node(string name, SceneObject? parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        if (parent is not null)
        {
            rect.SetParent(parent.Transform, false);
        }

        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
        }

        return obj;
    }

    private static void Fill(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>()!;
        image.Color = color;
    }

    private static void Rounded(SceneObject obj, Color color, float cornerShrink)
    {
        var image = obj.AddComponent<Image>()!;
        image.Color = color;
        image.Sprite = Engine.Resources.Load<Sprite>(RoundedSprite);
        image.ImageType = Image.Type.Sliced;
        image.PixelsPerUnitMultiplier = cornerShrink;
    }

    /// <summary>A white rounded rectangle with soft edges, as PNG bytes.</summary>
    public static byte[] RoundedPng()
    {
        var texture = new Texture2D(RoundedSize, RoundedSize);
        var pixels = new Color32[RoundedSize * RoundedSize];
        for (var y = 0; y < RoundedSize; y++)
        {
            for (var x = 0; x < RoundedSize; x++)
            {
                // Distance from the pixel centre to the inner rectangle; one pixel of fade gives an anti-aliased rim.
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - (RoundedSize / 2f)) - ((RoundedSize / 2f) - RoundedRadius));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - (RoundedSize / 2f)) - ((RoundedSize / 2f) - RoundedRadius));
                var alpha = Mathx.Clamp01(RoundedRadius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)));
                pixels[(y * RoundedSize) + x] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture.EncodeToPNG();
    }

    private static RichText Label(SceneObject obj, string text, float size, TextAnchor anchor)
    {
        var label = obj.AddComponent<RichText>()!;
        label.Font = Engine.Resources.Load<FontAsset>(Font);
        label.Content = text;
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = Text;
        label.RaycastTarget = false;
        return label;
    }

    private static RichText Corner(SceneObject obj, Vector2 anchor, Vector2 offset, string text, TextAnchor alignment)
    {
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        var label = Label(obj, text, 24f, alignment);
        label.EnableWordWrapping = false;
        return label;
    }

    private static Button AddButton(string name, SceneObject parent, Vector2 position, Vector2 size, ColorBlock colors, out RichText caption, string text)
    {
        var obj = Node(name, parent, position, size);

        // The button's colours live in its transition, so the image is white and takes the state's tint as it is.
        Rounded(obj, Color.White, 1.6f);
        var button = obj.AddComponent<Button>()!;
        button.Colors = colors;
        caption = Label(Node("Text", obj, Vector2.Zero, Vector2.Zero, stretch: true), text, size.y > 80f ? 34f : 36f, TextAnchor.MiddleCenter);
        return button;
    }

    private static ColorBlock Tints(Color normal, Color hover, Color pressed) => new()
    {
        normalColor = normal,
        highlightedColor = hover,
        pressedColor = pressed,
        selectedColor = normal,
        disabledColor = new Color(normal.r, normal.g, normal.b, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}
