using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A dialogue box that types a line with bold, italic, coloured, sized, underlined and struck-through words,
/// pausing after punctuation; a click on the box shows the rest, the buttons start it again or pause the game
/// (the typewriter runs on unscaled time, as the tweens do by default, so it keeps typing).
/// </summary>
public sealed class UITypewriterDemo : DemoScene
{
    /// <summary>The line typed, with its tags.</summary>
    public const string Line = "<b>Grandma:</b> Welcome back, <color=#FFD24A>dear</color>! The <i>orchard</i> grew while you were away.<br><size=120%>Shall we</size> <u>merge</u> the <s>old</s> <color=#7CE0FF80>new</color> seeds?";

    private static FontAsset? regular;

    public override string Title => "Kit: typewriter";

    public UITypewriter Typewriter { get; private set; } = null!;

    public RichText Status { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.12f, 0.16f, 0.14f, 1f);
        DemoKit.Label(root, "Typewriter", new Vector2(660, 70), new Vector2(0, 640), 46, Color.White);

        var box = DemoKit.Add<Image>(root, "Dialogue box", new Vector2(660, 420), new Vector2(0, 280));
        box.Sprite = DemoKit.PanelSprite(new Color32(40, 46, 70, 255), new Color32(140, 150, 210, 255));
        box.ImageType = Image.Type.Sliced;
        var label = DemoKit.TextBlock(box.Transform, new Vector2(600, 360), Vector2.Zero, 36, Color.White);

        // A regular face, so the bold words stand out from the rest.
        label.Font = regular = EngineObject.IsAlive(regular) ? regular : FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans"], PointSize = 42 }, "typewriter font") ?? DemoKit.Font;
        label.SceneObject.SetActive(false);
        Typewriter = label.SceneObject.AddComponent<UITypewriter>()!;
        Typewriter.charactersPerSecond = 24f;
        label.Content = Line;
        label.RaycastTarget = true;
        label.SceneObject.SetActive(true);

        Status = DemoKit.TextBlock(root, new Vector2(660, 120), new Vector2(0, -20), 30, new Color(1f, 0.9f, 0.55f, 1f));
        DemoKit.Button(root, "Again", new Vector2(310, 90), new Vector2(-165, -160), Typewriter.Restart);
        DemoKit.Button(root, "Pause game", new Vector2(310, 90), new Vector2(165, -160), () => Clock.TimeScale = Clock.TimeScale == 0f ? 1f : 0f);
        var finishedCount = 0;
        Typewriter.onFinished.AddListener(_ => finishedCount++);
        var status = root.SceneObject.AddComponent<TypewriterStatus>()!;
        status.Target = Status;
        status.Show = () =>
            $"{Typewriter.ShownCharacters}/{Typewriter.TotalCharacters} characters{(Typewriter.IsFinished ? ", finished" : "")}\nfinished events: {finishedCount}\ntime scale: {Clock.TimeScale:0}";
    }

    /// <summary>Writes the typewriter's progress under the box every frame; puts the time scale back on leaving.</summary>
    public sealed class TypewriterStatus : Behaviour
    {
        public Func<string>? Show { get; set; }

        public RichText? Target { get; set; }

        protected override void LateUpdate()
        {
            if (Show is not null && Target is not null)
            {
                Target.Content = Show();
            }
        }

        protected override void OnDestroy() => Clock.TimeScale = 1f;
    }
}
