using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// A canvas of 1,000 graphics: rebuilding all of them after a colour change and refreshing the draw
/// list, against a frame where nothing changed (which should cost little and allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private readonly List<Image> images = new();
    private EngineLoop loop = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();

        // Millions of measured frames push the float game clock far out; physics steps are not what is
        // measured here, so they are switched off rather than left to catch up at that precision.
        Clock.FixedDeltaTime = 0f;
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        for (var i = 0; i < 1000; i++)
        {
            var so = new SceneObject("g" + i, typeof(RectTransform));
            so.Transform.SetParent(root.Transform, worldPositionStays: false);
            ((RectTransform)so.Transform).SizeDelta = new Vector2(20, 20);
            images.Add(so.AddComponent<Image>()!);
        }

        loop.Run(3, 0.016f);
    }

    [Benchmark]
    public int RebuildThousandDirtyGraphics()
    {
        flip = !flip;
        var c = flip ? Color.Red : Color.White;
        foreach (var image in images)
        {
            image.Color = c;
        }

        loop.Step(0.016f);
        return images[0].Canvas!.DrawList.Count;
    }

    [Benchmark]
    public int FrameWithNothingDirty()
    {
        loop.Step(0.016f);
        return images[0].Canvas!.DrawList.Count;
    }
}
