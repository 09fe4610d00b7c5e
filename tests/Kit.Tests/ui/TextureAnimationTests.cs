/*
 * Checks the flip book and the two UV scrollers by stepping an engine loop by hand and reading
 * back texture rectangles or offsets. A flip-book test builds its image through FlipBook, drives
 * it with Run, and compares what was shown with Cell, which works out the same rectangles
 * independently. The scroller tests set their fields first and step afterwards, because the start
 * offsets are taken up when the component first runs. The last test builds the demo scene and
 * samples all three effects after the same 30 steps.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.UI;

public class TextureAnimationTests
{
    /// <summary>
    /// No cell of the sheets used here has this rectangle, so an image still holding it was never
    /// written to by the animation.
    /// </summary>
    private static readonly Rect Untouched = new(0.9f, 0.9f, 0.1f, 0.1f);

    private readonly EngineLoop loop = new();

    /// <summary>
    /// The row argument is the number of cells across and column the number of cells down: 4 and 2
    /// give cells 0.25 wide and 0.5 high, as Cell expects. The settings are written after
    /// AddComponent but before any step, so the component's first update already sees them.
    /// </summary>
    private (AnimatedTexture Anim, RawImage Image) FlipBook(int row, int column, int loop, bool up, float interval = 0f)
    {
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<RawImage>(canvas.Transform, "book", new Vector2(100, 100), Vector2.Zero);
        image.UvRect = Untouched;
        var anim = image.SceneObject.AddComponent<AnimatedTexture>()!;
        anim.m_iRow = row;
        anim.m_iColumn = column;
        anim.m_iLoop = loop;
        anim.isReverse = up;
        anim.m_fInterval = interval;
        return (anim, image);
    }

    /// <summary>The UV rectangle of a frame of a 4 x 2 sheet: frame 0 top left, left to right, then down.</summary>
    private static Rect Cell(int frame) => new((frame % 4) / 4f, (1 - (frame / 4)) / 2f, 0.25f, 0.5f);

    /// <summary>
    /// Takes one step more than it records. The first step only starts the component, so the first
    /// rectangle kept is that of the first frame change. A later call on the same image also drops
    /// one step.
    /// </summary>
    private List<Rect> Run(RawImage image, int frames)
    {
        var seen = new List<Rect>();
        loop.Step(0.016f);
        for (var i = 0; i < frames; i++)
        {
            loop.Step(0.016f);
            seen.Add(image.UvRect);
        }

        return seen;
    }

    // Frames shown on successive updates at interval 0, -1 meaning "nothing new": the display keeps the last frame.
    [Theory]
    [InlineData(true, 1, "1 2 3 4 5 6 7 7 7")]
    [InlineData(true, 2, "1 2 3 4 5 6 7 0 1 2 3 4 5 6 7 7")]
    [InlineData(true, 0, "1 2 3 4 5 6 7 0 1 2 3 4 5 6 7 0 1")]
    [InlineData(false, 1, "7 6 5 4 3 2 1 1 1")]
    [InlineData(false, 2, "7 6 5 4 3 2 1 8 7 6 5 4 3 2 1 1")]
    [InlineData(false, 0, "7 6 5 4 3 2 1 8 7 6 5 4 3 2 1 8 7")]
    public void TheFlipBookStepsThroughTheSheetCellsAndStopsAfterItsCycles(bool up, int cycles, string frames)
    {
        var (anim, image) = FlipBook(4, 2, cycles, up);
        var expected = frames.Split(' ').Select(int.Parse).ToList();

        var seen = Run(image, expected.Count);

        Assert.Equal(expected.Select(Cell), seen);
        // With a positive cycle count the status turns true once the cycles are used up; an
        // endless book, count 0, never reports an end. The counter itself is run down, so it reads
        // 0 in both cases.
        Assert.Equal(cycles > 0, anim.GetPlayeStatus());
        Assert.Equal(0, anim.m_iLoop);
    }

    [Fact]
    public void FrameFiveOfAFourByTwoSheetIsTheSecondCellOfTheBottomRow()
    {
        Assert.Equal(new Rect(0.25f, 0f, 0.25f, 0.5f), Cell(5));
        var (_, image) = FlipBook(4, 2, 0, up: true);
        Assert.Equal(new Rect(0.25f, 0f, 0.25f, 0.5f), Run(image, 5)[4]);
        // Frame 8 is one past the sheet's last frame. Cell gives it y = (1 - 2) / 2 = -0.5, which
        // is the rectangle the downward runs show between two cycles.
        Assert.Equal(new Rect(0f, -0.5f, 0.25f, 0.5f), Cell(8));
    }

    [Fact]
    public void FramesChangeOnlyOnceTheIntervalHasStrictlyPassed()
    {
        var (_, image) = FlipBook(4, 2, 0, up: true, interval: 0.1f);
        var changes = new List<int>();
        var last = image.UvRect;
        // The first step adds nothing to the wait. Steps 2 to 4 make 0.12 seconds, past the 0.1
        // interval, and steps 5 to 7 do so again, hence changes at 4 and 7 and frame 2 at the end.
        for (var i = 1; i <= 8; i++)
        {
            loop.Step(0.04f);
            if (image.UvRect != last)
            {
                changes.Add(i);
                last = image.UvRect;
            }
        }

        Assert.Equal(new[] { 4, 7 }, changes);
        Assert.Equal(Cell(2), image.UvRect);
    }

    [Theory]
    [InlineData(0, 2, 0, "lie和han不能为0")]
    [InlineData(4, 0, 0, "lie和han不能为0")]
    [InlineData(4, 2, -1, "iLoopTimes小于0")]
    public void BadSettingsAreLoggedAndLeaveTheImageAlone(int row, int column, int cycles, string error)
    {
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        }

        // The log is static, so the handler must come off in the finally block or it would keep
        // collecting during later tests. It goes on before the component exists, so that an error
        // from any stage is caught.
        Log.Subscribe(OnLog);
        try
        {
            var (anim, image) = FlipBook(row, column, cycles, up: true);
            Run(image, 10);

            Assert.Equal(Untouched, image.UvRect);
            Assert.False(anim.GetPlayeStatus());
        }
        finally
        {
            Log.Unsubscribe(OnLog);
        }

        // Eleven steps were run, yet exactly one message is expected: the error must not repeat
        // with each update.
        Assert.Equal(new[] { error }, errors);
    }

    [Fact]
    public void RestOnlyPutsTheFrameBackSoAnEndedFlipBookStaysEnded()
    {
        var (anim, image) = FlipBook(2, 1, 1, up: true);
        // A 2 x 1 sheet has only frames 0 and 1, so one cycle ends on frame 1, the right half.
        // Rest must neither clear the ended status nor bring frame 0 back on screen.
        Run(image, 3);
        Assert.True(anim.GetPlayeStatus());

        anim.Rest();
        var after = Run(image, 4);

        Assert.True(anim.GetPlayeStatus());
        Assert.All(after, r => Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), r));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.25f)]
    public void TheUIScrollerMovesTheRectangleFromItsStartOffsetAtItsSpeedAndKeepsItsSize(float speedX, float speedY)
    {
        var canvas = DemoKit.Canvas();
        var so = new SceneObject("strip", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, false);
        var scroller = so.AddComponent<UIUVScroller>()!;
        // Only a RectTransform was asked for, so the RawImage found here came with the scroller.
        var image = so.GetComponent<RawImage>()!;
        image.UvRect = new Rect(5, 5, 2, 3);
        scroller.m_scrollStartX = 0.3f;
        scroller.m_scrollStartY = 0.7f;
        scroller.m_scrollSpeedX = speedX;
        scroller.m_scrollSpeedY = speedY;

        // One physics step long, so the start and the first update see the same game time.
        loop.Step(0.02f);
        Assert.Equal(new Rect(0.3f, 0.7f, 2, 3), image.UvRect);
        for (var i = 0; i < 40; i++)
        {
            loop.Step(0.1f);
        }

        var uv = image.UvRect;
        // Forty steps of 0.1 are 4 seconds: at speed 0.5 the offset goes from 0.3 to 2.3, so it is
        // not wrapped into 0 to 1.
        Assert.Equal(0.3f + (4f * speedX), uv.x, 3);
        Assert.Equal(0.7f + (4f * speedY), uv.y, 3);
        Assert.Equal((2f, 3f), (uv.width, uv.height));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheVFXScrollerMovesTheOffsetOnTheRenderersOwnCopyFromAnOptionalRandomStart(bool randomX, bool randomY)
    {
        RandomSource.Shared.Reseed(1234);
        // A second generator with the same seed foretells the scroller's draws. The order matters:
        // x is drawn before y, and an axis without a random start draws nothing.
        var reference = new RandomSource(1234);
        var startX = randomX ? reference.Value : 0f;
        var startY = randomY ? reference.Value : 0f;
        var quad = Primitive.Create(PrimitiveType.Quad);
        var renderer = quad.GetComponent<MeshRenderer>()!;
        // Taken before the scroller runs, so the test still holds the shared material once the
        // renderer has its own copy.
        var shared = renderer.SharedMaterial!;
        var scroller = quad.AddComponent<VFXUVScroller>()!;
        scroller.textureName = "_DetailTex";
        scroller.multiplier = new Vector2(0.5f, -1f);
        scroller.bRandomX = randomX;
        scroller.bRandomY = randomY;

        for (var i = 0; i < 10; i++)
        {
            loop.Step(0.02f);
        }

        var offset = renderer.Material!.GetTextureOffset("_DetailTex");
        // Ten steps of 0.02 are 0.2 seconds, times the multipliers 0.5 and -1: 0.1 and -0.2.
        Assert.Equal(startX + 0.1f, offset.x, 4);
        Assert.Equal(startY - 0.2f, offset.y, 4);
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_DetailTex"));
    }

    [Fact]
    public void TheDemoAnimatesItsFlipBookScrollerAndQuad()
    {
        var demo = new TextureAnimationDemo();
        demo.Build();
        for (var i = 0; i < 30; i++)
        {
            loop.Step(0.02f);
        }

        Assert.Equal(new Rect(0.5f, 0.5f, 0.25f, 0.5f), demo.FlipBook!.GetComponent<RawImage>()!.UvRect);
        Assert.Equal(0.29f, demo.Scroller!.GetComponent<RawImage>()!.UvRect.x, 3);
        var quad = demo.QuadScroller!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.15f, quad.Material!.MainTextureOffset.x, 3);
    }
}
