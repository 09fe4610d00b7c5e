/*
 * Builds a canvas with one vertical list of rows, runs three frames, then times a frame that
 * follows a height change in the middle row. Setup has to come first, because it assigns the loop,
 * list and row that OneChildResized and LayoutOnly use. LayoutOnly skips the frame and rebuilds
 * the list directly.
 */
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Bench.Growth;

/// <summary>A vertical layout group of many rows, one of which changes height each frame: the whole frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LayoutResizeBenchmarks
{
    private EngineLoop loop = null!;
    private LayoutElement resized = null!;
    private RectTransform list = null!;
    private bool flip;

    [Params(100, 1_000, 10_000)]
    public int Children;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        Clock.FixedDeltaTime = 0f;
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var group = new SceneObject("list", typeof(RectTransform), typeof(VerticalLayoutGroup));
        group.Transform.SetParent(root.Transform, false);
        list = (RectTransform)group.Transform;
        list.SizeDelta = new Vector2(300, 1500);
        for (var i = 0; i < Children; i++)
        {
            var row = new SceneObject("row", typeof(RectTransform), typeof(LayoutElement));
            row.Transform.SetParent(list, false);
            var element = row.GetComponent<LayoutElement>()!;
            element.PreferredHeight = 20;
            // Integer division picks the middle row, such as index 50 of 100; with zero children
            // nothing matches and resized stays null.
            if (i == Children / 2)
            {
                resized = element;
            }
        }

        loop.Run(3, 0.016f);
    }

    /// <summary>The group laid out again with nothing changed: what the layout pass itself costs.</summary>
    public void LayoutOnly() => LayoutRebuilder.ForceRebuildLayoutImmediate(list);

    [Benchmark]
    public float OneChildResized()
    {
        // Rows start at 20, so the first call sets 30 and each later call also makes a real
        // change.
        flip = !flip;
        resized.PreferredHeight = flip ? 30 : 20;
        loop.Step(0.016f);
        return resized.PreferredHeight;
    }
}
