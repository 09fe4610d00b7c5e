using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Bench.Growth;

/// <summary>
/// A canvas of many graphics: an idle frame with the pointer resting over them, and a frame in which one
/// rectangle moves (pointer away: a changed screen is ray cast again, and that walks every graphic).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class IdleCanvasBenchmarks
{
    private EngineLoop loop = null!;
    private RectTransform moved = null!;
    private bool flip;

    [Params(100, 1_000, 10_000)]
    public int Graphics;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        Clock.FixedDeltaTime = 0f;
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        for (var i = 0; i < Graphics; i++)
        {
            var so = new SceneObject("g", typeof(RectTransform), typeof(Image));
            so.Transform.SetParent(root.Transform, false);
            var rt = (RectTransform)so.Transform;
            rt.SizeDelta = new Vector2(5, 5);
            rt.AnchoredPosition = new Vector2((i % 100 * 7) - 350, (i / 100 % 200 * 7) - 700);
            if (i == Graphics / 2)
            {
                moved = rt;
            }
        }

        Input.FeedMousePosition(new Vector2(362, 782));
        loop.Run(3, 0.016f);
    }

    [Benchmark]
    public long IdleFrame()
    {
        loop.Step(0.016f);
        return Clock.FrameCount;
    }

    [GlobalSetup(Target = nameof(OneRectangleMoved))]
    public void SetupPointerAway()
    {
        Setup();
        Input.MousePresent = false;
    }

    [GlobalCleanup]
    public void Cleanup() => Input.MousePresent = true;

    [Benchmark]
    public long OneRectangleMoved()
    {
        flip = !flip;
        moved.AnchoredPosition += new Vector2(flip ? 1 : -1, 0);
        loop.Step(0.016f);
        return Clock.FrameCount;
    }
}
