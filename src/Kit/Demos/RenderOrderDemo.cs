using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// An overlay canvas kept one order above the screen's canvas draws its orange panel over the blue one,
/// although it comes first among the siblings; a particle effect follows the canvas at +3, so its sparks fly
/// over both panels; of two buttons only the one whose raycast filter is valid can be clicked.
/// </summary>
public sealed class RenderOrderDemo : DemoScene
{
    public override string Title => "Kit: render order and raycast filter";

    public Canvas? Base { get; private set; }

    public UIRelativeCanvas? Overlay { get; private set; }

    public UIParticle? Sparks { get; private set; }

    public UIRelativeSorting? Group { get; private set; }

    /// <summary>Clicks on the left button, whose filter is not valid.</summary>
    public int BlockedClicks { get; private set; }

    /// <summary>Clicks on the right button, whose filter is valid.</summary>
    public int OpenClicks { get; private set; }

    public override void Build()
    {
        Base = DemoKit.Canvas();
        var root = Base.Transform;
        DemoKit.Background(root).Color = new Color(0.1f, 0.11f, 0.16f, 1f);

        var overlayObject = new SceneObject("Overlay", typeof(RectTransform), typeof(Canvas));
        overlayObject.Transform.SetParent(root, worldPositionStays: false);
        ((RectTransform)overlayObject.Transform).SizeDelta = new Vector2(720, 1560);
        Overlay = overlayObject.AddComponent<UIRelativeCanvas>()!;
        Overlay.m_canvas = Base;
        Overlay.m_orderInLayerRelative = 1;
        DemoKit.Add<Image>(overlayObject.Transform, "Over", new Vector2(300, 220), new Vector2(80, 300)).Color = new Color(1f, 0.55f, 0.15f, 1f);
        DemoKit.Add<Image>(root, "Under", new Vector2(300, 220), new Vector2(-60, 380)).Color = new Color(0.25f, 0.5f, 0.95f, 1f);

        var sparks = DemoKit.Add<UIParticle>(root, "Sparks", new Vector2(100, 100), new Vector2(0, 250));
        Sparkle(sparks.Transform, "Sparks child", new Color(1f, 0.95f, 0.5f, 1f));
        Sparks = sparks;
        Sparks.m_canvas = UIParticle.FindCanvas(sparks.Transform);
        Sparks.m_sortingLayer = SortingLayers.Default;
        Sparks.m_relative = true;
        Sparks.m_orderInLayerRelative = 3;

        Group = DemoKit.Add<UIRelativeSorting>(root, "Group", new Vector2(100, 100), new Vector2(0, 0));
        Group.m_canvas = Base;
        Group.m_orderInLayerRelative = 2;

        // The editor writes these orders while the screen is edited and saves them; the game only reads them.
        var playing = AppFacts.IsPlaying;
        AppFacts.IsPlaying = false;
        try
        {
            Overlay.SetCanvasSortingOrder();
            Sparks.ResetOrderInLayer();
            Group.SetGroupSortingOrder();
        }
        finally
        {
            AppFacts.IsPlaying = playing;
        }

        Button(root, "Blocked", -170, valid: false, () => BlockedClicks++);
        Button(root, "Open", 170, valid: true, () => OpenClicks++);
    }

    /// <summary>Sparks that rise, fade to a glowing orange and shrink.</summary>
    private static ParticleSystem Sparkle(Transform parent, string name, Color color)
    {
        var ps = DemoKit.Fountain(parent, name, Vector2.Zero, color, speed: 420f, size: 34f, lifetime: 1.6f, rate: 30f, angle: 35f, seed: RandomSource.DefaultSeed);
        ps.Lifetime.Enabled = true;
        ps.Lifetime.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        ps.Lifetime.EndSize = 0.3f;
        return ps;
    }

    private static void Button(Transform root, string name, float x, bool valid, Action onClick)
    {
        var holder = DemoKit.Add<UICanvasRaycastFilter>(root, name + " filter", new Vector2(300, 160), new Vector2(x, -300));
        holder.m_bValid = valid;
        var image = DemoKit.Add<Image>(holder.Transform, name, new Vector2(280, 140), Vector2.Zero);
        image.Color = valid ? new Color(0.3f, 0.75f, 0.4f, 1f) : new Color(0.5f, 0.5f, 0.55f, 1f);
        var button = image.SceneObject.AddComponent<Button>()!;
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        DemoKit.Label(image.Transform, name, new Vector2(260, 80), Vector2.Zero, 40, Color.White).RaycastTarget = false;
    }
}
