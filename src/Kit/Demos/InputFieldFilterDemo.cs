using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A filtered input field, selected and ready for typing: emoji and pictographs typed into it vanish,
/// and the line below shows the field's masked text, with leftover surrogates as asterisks.
/// </summary>
public sealed class InputFieldFilterDemo : DemoScene
{
    /// <summary>Text put in directly (past the filter), so the masked line has something to mask.</summary>
    public const string StartText = "Hi \U0001F600 there";

    public override string Title => "Kit: input field filter";

    public UIInputField? Field { get; private set; }

    /// <summary>The line that shows <see cref="UIInputField.GetText"/>.</summary>
    public RichText? Masked { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Background(root).Color = new Color(0.1f, 0.11f, 0.16f, 1f);
        DemoKit.Label(root, "Type here (emoji are refused)", new Vector2(640, 60), new Vector2(0, 320), 34, new Color(0.8f, 0.9f, 1f, 1f));

        var box = DemoKit.Add<Image>(root, "Field", new Vector2(600, 100), new Vector2(0, 200));
        box.Color = new Color(0.95f, 0.95f, 0.97f, 1f);
        var label = DemoKit.Add<Text>(box.Transform, "Text", new Vector2(560, 80), Vector2.Zero);
        label.Font = DemoKit.Font;
        label.FontSize = 40;
        label.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;

        Field = box.SceneObject.AddComponent<UIInputField>()!;
        Field.TargetGraphic = box;
        Field.TextComponent = label;
        Masked = DemoKit.Label(root, string.Empty, new Vector2(640, 60), new Vector2(0, 80), 36, new Color(1f, 0.85f, 0.5f, 1f));
        Field.OnValueChanged.AddListener(_ => Masked.Content = "Masked: " + Field.GetText());
        // Not selected on opening: a field being edited keeps the arrow keys, and the gallery needs them
        // until the user clicks into the field (Escape gives them back).
        Field.Text = StartText;
    }
}
