using Engine;
using Engine.Demos;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class WindowFrameAllocationTests
{
    [Fact]
    public void AHundredWindowFramesWithPointerMotionTypingAndRedrawingAllocateNothing()
    {
        var loop = new EngineLoop();
        AppFacts.ScreenWidth = 450;
        AppFacts.ScreenHeight = 975;
        var demo = new CardsDemo { Count = 200 };
        demo.Build();
        var allocated = -1L;
        var typedSeen = 0;
        long before = 0;
        using (var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 975, Frames = 261, Resizable = false }) { Renderer = new FrameRenderer() })
        {
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                var frame = host.FramesStepped;
                // Measured after warming up, past the first sweep of GPU copies (every 120 frames), which
                // makes its lists once.
                if (frame == 160)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == 260)
                {
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                }

                if (frame >= 160 && Input.InputString == "k")
                {
                    typedSeen++;
                }

                // Every frame: the pointer moves over the cards, a key is typed, a card is recoloured,
                // so every frame handles window events, casts a ray and draws.
                WindowEvents.Motion(50 + (frame % 40 * 8), 400);
                WindowEvents.Text('k');
                demo.Pictures[(int)(frame % demo.Pictures.Count)].Color = (frame & 1) == 0 ? Color.Red : Color.White;
            });
            host.Run(loop);
            Assert.Equal(host.FramesStepped, host.FramesShown);
        }

        Assert.True(typedSeen >= 90, $"typed text reached {typedSeen} frames");
        Assert.Equal(0, allocated);
    }
}
