using System.Globalization;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// The kit's small scene utilities side by side: a dialog made from a template whose parts are fetched by key
/// through its reference collector, the play times of three particle effects, and a turning skinned cube whose
/// pose is baked every frame into a copy at the scene's origin.
/// </summary>
public sealed class SceneUtilitiesDemo : DemoScene
{
    public override string Title => "Kit: scene utilities";

    public ReferenceCollector Collector { get; private set; } = null!;

    public ParticleSystem[] Effects { get; private set; } = [];

    public RichText Durations { get; private set; } = null!;

    public SkinnedMeshRenderer Skinned { get; private set; } = null!;

    public BakeSkinnedMeshRenderer Baker { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Scene utilities", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);

        var template = DemoKit.Add<Image>(root, "Dialog template", new Vector2(560, 360), new Vector2(0, 320));
        template.Sprite = DemoKit.PanelSprite(new Color32(40, 44, 64, 255), new Color32(150, 160, 220, 255));
        template.ImageType = Image.Type.Sliced;
        var title = DemoKit.Label(template.Transform, "(title)", new Vector2(500, 70), new Vector2(0, 120), 36, Color.White);
        var buttons = DemoKit.Add<RectTransform>(template.Transform, "Buttons", new Vector2(500, 100), new Vector2(0, -110));
        var ok = DemoKit.Label(buttons, "(button)", new Vector2(240, 80), Vector2.Zero, 32, new Color(1f, 0.85f, 0.3f, 1f));
        ok.SceneObject.Name = "OK";
        var collector = template.SceneObject.AddComponent<ReferenceCollector>()!;
        collector.m_listReference.Add(new ReferenceCollectorData("title", title.SceneObject));
        collector.m_listReference.Add(new ReferenceCollectorData("ok", ok.SceneObject));
        collector.m_listReference.Add(new ReferenceCollectorData("title", buttons.SceneObject));

        // The lookup table is built when the stored data is loaded, as a copy of the template is.
        var dialog = EngineObject.Instantiate(template.SceneObject, root);
        EngineObject.DestroyImmediate(template.SceneObject);
        dialog.Name = "Dialog";
        Collector = dialog.GetComponent<ReferenceCollector>()!;
        Collector.GetComponent<RichText>("title")!.Content = "Found by key";
        Collector.GetComponent<RichText>("ok")!.Content = "OK";

        Effects =
        [
            Effect("Looping", new Vector3(-2.2f, 0.2f, -1.5f), new Color(1f, 0.6f, 0.2f, 1f), loop: true, rate: 10f, duration: 5f, delay: 0f, life: 2f),
            Effect("Burst", new Vector3(-0.8f, 0.2f, -1.5f), new Color(0.3f, 0.9f, 1f, 1f), loop: false, rate: 0f, duration: 5f, delay: 1f, life: 2f),
            Effect("Timed", new Vector3(0.7f, 0.2f, -1.5f), new Color(1f, 0.4f, 0.8f, 1f), loop: false, rate: 10f, duration: 5f, delay: 0.5f, life: 2f),
        ];
        Effects[1].Emission.Bursts.Add(new ParticleBurst(0f, 30));
        var text = string.Join("\n", Effects.Select(e => string.Create(CultureInfo.InvariantCulture,
            $"{e.SceneObject.Name}: {VFXHelper.GetParticleSystemDuration(e.Transform):0.##} s")));
        Durations = DemoKit.Label(root, text, new Vector2(600, 200), new Vector2(0, -40), 32, Color.White);

        // The camera looks level at the figures from above their heads, so they stand in the lower part of the
        // portrait window, under the canvas's panels.
        var eye = DemoKit.MainCamera(new Vector3(-0.6f, 2.6f, -8f), new Vector3(-0.6f, 2.6f, 0f));
        eye.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);
        DemoKit.Sun();
        var figure = SkinnedFigure.Create("Skinned figure", new Color(0.9f, 0.6f, 0.3f, 1f));
        figure.Transform.Position = new Vector3(-1.6f, 0f, 1f);
        figure.AddComponent<Spin>();
        Skinned = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Baker = Skinned.SceneObject.AddComponent<BakeSkinnedMeshRenderer>()!;
        Baker.m_skillRenderer = Skinned;
    }

    private static ParticleSystem Effect(string name, Vector3 position, Color color, bool loop, float rate, float duration, float delay, float life)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.Position = position;
        // Particles fly along the system's forward axis: turned to rise.
        so.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = so.AddComponent<ParticleSystem>()!;
        ps.Main.Loop = loop;
        ps.Main.Duration = duration;
        ps.Main.StartDelayMultiplier = delay;
        ps.Main.StartLifetimeMultiplier = life;
        ps.Main.StartSpeed = 1.2f;
        ps.Main.StartSize = 0.35f;
        ps.Main.StartColor = color;
        ps.Lifetime.Enabled = true;
        ps.Lifetime.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.Lifetime.EndSize = 0.4f;
        ps.Emission.RateOverTimeMultiplier = rate;
        ps.RandomSeed = name.Length;
        so.SetActive(true);
        return ps;
    }

    /// <summary>Turns the skinned figure so the baked copy visibly follows its rotation.</summary>
    public sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f, 0f) * Clock.DeltaTime);
    }
}
