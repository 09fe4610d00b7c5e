using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

/// <summary>
/// A 400 × 300 list view in the middle of a 720 × 1560 canvas (screen centre (360, 780)), built through
/// the demo's builder; records every render event as (entry, item name).
/// </summary>
internal sealed class ListFixture
{
    public static readonly Vector2 Centre = new(360, 780);

    private readonly EngineLoop loop;

    public ListFixture(EngineLoop loop, Action<ScrollView> configure, Vector2? viewSize = null)
    {
        this.loop = loop;
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        View = ScrollViewDemo.CreateList(canvas.Transform, "List", viewSize ?? new Vector2(400, 300), Vector2.Zero, labels: false);
        View.onItemRender.AddListener((index, item) => Renders.Add((index, item.SceneObject.Name)));
        configure(View);
    }

    public ScrollView View { get; }

    public RectTransform Content => View.content!;

    public List<(int Index, string Name)> Renders { get; } = new();

    /// <summary>The shown items.</summary>
    public IEnumerable<RectTransform> Live =>
        Enumerable.Range(0, Content.ChildCount)
            .Select(i => (RectTransform)Content.GetChild(i))
            .Where(t => t.SceneObject.ActiveSelf && !t.IsDestroyed);

    /// <summary>The shown items, by the entry they show (lists with more items than entries show some twice).</summary>
    public Dictionary<int, RectTransform> Items => Live.ToDictionary(t => int.Parse(t.SceneObject.Name), t => t);

    public int ItemCount => Enumerable.Range(0, Content.ChildCount).Count(i => !Content.GetChild(i).IsDestroyed);

    public void Step(int frames = 1, float dt = 0.016f)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Step(dt);
        }
    }

    /// <summary>Steps until the pool is built (the build runs one to two frames after the first layout).</summary>
    public void Build() => Step(3);

    public void MoveTo(Vector2 p)
    {
        Input.FeedMousePosition(p);
        Step();
    }

    public void Press()
    {
        Input.FeedMouseButton(0, true);
        Step();
    }

    public void Release()
    {
        Input.FeedMouseButton(0, false);
        Step();
    }

    /// <summary>Drags from the centre by <paramref name="delta"/> screen pixels in <paramref name="steps"/> frames; the button stays down.</summary>
    public void DragBy(Vector2 delta, int steps)
    {
        MoveTo(Centre);
        Press();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Centre + (delta * ((float)i / steps)));
        }
    }
}
