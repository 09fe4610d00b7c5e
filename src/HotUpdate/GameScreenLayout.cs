/*
 * Builds the game screen's object tree in code and returns its root. Build creates each object
 * with Node, then gives it an image through Fill or text through Label, and stores the parts that
 * change or react in the GameScreen component's fields. A field assigned after the root is
 * activated would come too late for the hooks that run on activation.
 */
using Engine;
using Engine.UI;
using MyGame;

/// <summary>Builds the game screen's objects at the design size; its look lives here, its behaviour in <see cref="GameScreen"/>.</summary>
public static class GameScreenLayout
{
    private const string FontPath = "Fonts/calibrib SDF";

    private static readonly Color TextColor = new(0.95f, 0.95f, 0.97f, 1f);

    /// <summary>The screen's root, a full-size child of <paramref name="canvas"/>, with its <see cref="GameScreen"/> wired.</summary>
    public static SceneObject Build(SceneObject? canvas)
    {
        // Built inactive so the screen's hooks run once every field is set.
        var root = Node(GameScreen.ObjectName, canvas, Vector2.Zero, Vector2.Zero, stretch: true);
        root.SetActive(false);
        var screen = root.AddComponent<GameScreen>()!;
        Fill(Node("Background", root, Vector2.Zero, Vector2.Zero, stretch: true), new Color(0.12f, 0.3f, 0.22f, 1f));
        screen.title = Label(Node("Title", root, new Vector2(0f, 420f), new Vector2(640f, 110f)), "Welcome " + HotBuild.Stamp, 64f);
        screen.status = Label(Node("Status", root, new Vector2(0f, 120f), new Vector2(640f, 60f)), "", 36f);
        screen.user = Label(Node("User", root, new Vector2(0f, 40f), new Vector2(640f, 60f)), "", 36f);

        var button = Node("Restart", root, new Vector2(0f, -380f), new Vector2(320f, 100f));
        // White leaves the button's state tints unchanged, since they multiply the image's colour;
        // Fill must also run before GetComponent below can find the Image.
        Fill(button, Color.White);
        var restart = button.AddComponent<Button>()!;
        var colors = ColorBlock.DefaultColorBlock;
        colors.normalColor = new Color(0.2f, 0.45f, 0.8f, 1f);
        colors.highlightedColor = new Color(0.3f, 0.55f, 0.9f, 1f);
        colors.pressedColor = new Color(0.12f, 0.3f, 0.6f, 1f);
        // Matches the normal colour, so the button does not stay tinted after a click selects it.
        colors.selectedColor = colors.normalColor;
        restart.Colors = colors;
        restart.TargetGraphic = button.GetComponent<Image>();
        screen.restart = restart;
        Label(Node("Text", button, Vector2.Zero, Vector2.Zero, stretch: true), "restart", 40f);
        root.SetActive(true);
        return root;
    }

    private static SceneObject Node(string name, SceneObject? parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        if (parent is not null)
        {
            // False keeps the local values instead of preserving the world position, so the layout
            // follows the parent's scale.
            rect.SetParent(parent.Transform, false);
        }

        rect.AnchorMin = stretch ? Vector2.Zero : new Vector2(0.5f, 0.5f);
        rect.AnchorMax = stretch ? Vector2.One : new Vector2(0.5f, 0.5f);
        // The size is relative to the anchors: with stretched anchors zero means exactly the
        // parent's size, while with both at the centre it is the full size, such as 320 by 100.
        rect.SizeDelta = stretch ? Vector2.Zero : size;
        rect.AnchoredPosition = stretch ? Vector2.Zero : position;
        return obj;
    }

    private static void Fill(SceneObject obj, Color color)
    {
        obj.AddComponent<Image>()!.Color = color;
    }

    private static RichText Label(SceneObject obj, string text, float size)
    {
        var label = obj.AddComponent<RichText>()!;
        label.Font = Engine.Resources.Load<FontAsset>(FontPath);
        label.Content = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = TextColor;
        // Lets clicks pass through the text to the button image behind it.
        label.RaycastTarget = false;
        return label;
    }
}
