/*
 * Checks that a still screen is stepped in every frame but drawn again only when needed.
 * CountingRenderer notes the frame of each picture, Stepper changes a colour once, and a handler
 * in the input phase queues one exposure. The test compares those two moments with the noted
 * frames after the host has run its 40 frames.
 */
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class IdleWindowTests
{
    /// <summary>Draws through the real renderer and notes at which stepped frame each picture was drawn.</summary>
    private sealed class CountingRenderer : IFrameRenderer
    {
        private readonly FrameRenderer inner = new();
        /// <summary>
        /// Set after the host is built, since the host itself takes the renderer. It must be there
        /// before Run, because Render reads it.
        /// </summary>
        public DesktopHost? Host;
        public List<long> DrawnAt { get; } = new();

        public void Initialize(GraphicsDevice device) => inner.Initialize(device);

        public void Render()
        {
            // FramesStepped is still 0 while the first frame is drawn, so the noted numbers count
            // from zero.
            DrawnAt.Add(Host!.FramesStepped);
            inner.Render();
        }

        public void Dispose() => inner.Dispose();
    }

    private sealed class Stepper : Behaviour
    {
        public int Updates;
        public Image? Target;

        protected override void Update()
        {
            Updates++;
            // The 21st update belongs to frame 20, counted from zero. The colour is set this once,
            // so it accounts for one new picture.
            if (Updates == 21)
            {
                Target!.Color = Color.Red;
            }
        }
    }

    [Fact]
    public void AnUnchangedScreenIsDrawnAgainOnlyForAChangeOrAnExposureWhileEveryFrameStillSteps()
    {
        var loop = new EngineLoop();
        AppFacts.ScreenWidth = 200;
        AppFacts.ScreenHeight = 300;
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "picture", new Vector2(100, 100), Vector2.Zero);
        var stepper = new SceneObject("stepper", typeof(Stepper)).GetComponent<Stepper>()!;
        stepper.Target = image;
        var renderer = new CountingRenderer();
        // Input feeding is off, yet the exposure must still be noticed, as it concerns drawing and
        // not input.
        using (var host = new DesktopHost(new DesktopOptions { Width = 200, Height = 300, Frames = 40, Resizable = false, FeedWindowInput = false }) { Renderer = renderer })
        {
            renderer.Host = host;
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                if (host.FramesStepped == 30)
                {
                    WindowEvents.Exposed();
                }
            });
            host.Run(loop);
            Assert.Equal(40, host.FramesStepped);
            // The host's own count of shown frames must agree with the renderer's, so skipped
            // frames are not reported as shown.
            Assert.Equal(renderer.DrawnAt.Count, host.FramesShown);
        }

        Assert.Equal(40, stepper.Updates);
        // The first frame must be drawn. How often the next few are is left open, as the check
        // below starts at frame 10.
        Assert.Equal(0, renderer.DrawnAt[0]);
        // Frame 20 recolours the picture; the exposure queued in frame 30 is read at the start of frame 31.
        Assert.Equal(new long[] { 20, 31 }, renderer.DrawnAt.Where(f => f >= 10));
    }
}
