using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

/// <summary>A fan view exposing its protected arithmetic to tests.</summary>
public sealed class ProbeFanView : UIFanShapedScrollView
{
    public float Slot(int key) => SlotRadian(key);

    public float Offset(float delta) => CalculateOffset(delta);

    public float CurrentRadian => m_fCurrRadian;

    public void Place(float radian, bool force)
    {
        SetRadian(radian);
        UpdateRadian(radian, force);
    }
}

/// <summary>A screen-sized canvas (screen pixels are canvas units, its centre at (360, 780)) with a fan view and a card template.</summary>
internal sealed class FanViewScene
{
    public static readonly Vector2 ScreenCentre = new(360, 780);

    public FanViewScene()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("View", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(600, 600);
        View = so.AddComponent<ProbeFanView>()!;

        var t = new SceneObject("Template", typeof(RectTransform));
        t.Transform.SetParent(so.Transform, worldPositionStays: false);
        ((RectTransform)t.Transform).SizeDelta = new Vector2(50, 50);
        Template = (RectTransform)t.Transform;

        View.onItemRender.AddListener((go, rel, act) => Rendered.Add((go!.Name, rel, act)));
    }

    public ProbeFanView View { get; }

    public RectTransform Template { get; }

    public List<(string Name, int Relative, int Actual)> Rendered { get; } = new();

    /// <summary>A typical set-up: clockwise, begin = init = 0, a 90 degree fan on a 400 x 400 circle.</summary>
    public ProbeFanView Configure(float spacing, uint count, bool looping = false, UIRoundedScrollView.StartDiversion diversion = UIRoundedScrollView.StartDiversion.Clockwise)
    {
        View.axis = new Vector2(400, 400);
        View.fanShapedAngle = 90;
        View.diversion = diversion;
        View.loop = looping;
        View.numItems = count;
        View.spacingAngle = spacing;
        View.template = Template;
        Rendered.Clear();
        return View;
    }

    /// <summary>The pool's item objects that are switched on, by their list index.</summary>
    public int[] VisibleActualIndices() =>
        View.items.Where(i => i.gameObject!.ActiveSelf).Select(i => i.actualIndex).OrderBy(i => i).ToArray();
}
