using Engine;
using Engine.Desktop;
using Engine.UI;

// Frame times of a screen of 500 images that share one sprite atlas, in a real window.
// The engine's CPU time per frame (updates, canvas rebuild, draw submission) is measured apart from the
// time spent presenting (waiting for the GL driver and swapping). Run under a display: xvfb-run -a dotnet run -c Release --project bench/Desktop.Bench
if (args.Length > 0 && args[0] == "game")
{
    return Desktop.Bench.GameCases.GameBench.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "canvas")
{
    return Desktop.Bench.CanvasCases.CanvasBench.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "scene")
{
    return Desktop.Bench.SceneCases.SceneBench.Run(args[1..]);
}

var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
Log.ConsoleEnabled = false;
AppFacts.TargetFrameRate = -1;
AppFacts.VSyncCount = 0;
var loop = new EngineLoop();
AppFacts.ScreenWidth = 450;
AppFacts.ScreenHeight = 975;
var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
var atlas = new Engine.Texture2D(64, 64);
atlas.Apply();
var sprites = new[]
{
    Sprite.Create(atlas, new Rect(0, 0, 32, 64), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero),
    Sprite.Create(atlas, new Rect(32, 0, 32, 64), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero),
};
var images = new List<Image>();
for (var i = 0; i < 500; i++)
{
    var so = new SceneObject($"i{i}", typeof(RectTransform));
    so.Transform.SetParent(root.Transform, false);
    var rt = (RectTransform)so.Transform;
    rt.SizeDelta = new Vector2(20, 36);
    rt.AnchoredPosition = new Vector2((i % 20 * 22) - 210, (i / 20 * 38) - 470);
    var image = so.AddComponent<Image>()!;
    image.Sprite = sprites[i % 2];
    images.Add(image);
}

// Something changes every frame, as in a live screen: one image in ten gets a new colour.
root.AddComponent<Animator>()!.Images = images;
var renderer = new CanvasRenderer();
var engineMs = new List<double>();
var frameMs = new List<double>();
var drawCalls = 0;
using (var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 975, Frames = frames, Resizable = false }) { Renderer = renderer })
{
    loop.AddPhaseHandler(FramePhase.Input, () =>
    {
        if (host.FramesShown > 30)
        {
            engineMs.Add(host.LastEngineMilliseconds);
            frameMs.Add(host.LastFrameMilliseconds);
        }
    });
    host.Run(loop);
    drawCalls = renderer.DrawCalls;
}

static double Pct(List<double> v, double p)
{
    var s = v.OrderBy(x => x).ToList();
    return s[(int)Math.Min(s.Count - 1, Math.Round(p * (s.Count - 1)))];
}

Console.WriteLine($"frames measured: {engineMs.Count}, draw calls per frame: {drawCalls}");
Console.WriteLine($"engine CPU per frame: median {Pct(engineMs, 0.5):0.000} ms, p95 {Pct(engineMs, 0.95):0.000} ms");
Console.WriteLine($"whole frame:          median {Pct(frameMs, 0.5):0.000} ms, p95 {Pct(frameMs, 0.95):0.000} ms");
return 0;

internal sealed class Animator : Behaviour
{
    public List<Image> Images = new();
    private int frame;

    protected override void Update()
    {
        frame++;
        for (var i = frame % 10; i < Images.Count; i += 10)
        {
            Images[i].Color = new Engine.Color((frame % 7) / 7f, 1f, 1f, 1f);
        }
    }
}
