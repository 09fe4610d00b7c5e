using Engine;
using Engine.Demos;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class WindowFrameAllocationTests
{
    private const int WarmUpFrames = 160;
    private const int WindowFrames = 100;
    private const int MostWindows = 6;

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
        var typedInWindow = 0;
        long before = 0;
        long compiledBefore = 0;
        var windowsWithCompiles = 0;
        using (var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 975, Frames = WarmUpFrames + (MostWindows * WindowFrames) + 1, Resizable = false }) { Renderer = new FrameRenderer() })
        {
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                var frame = host.FramesStepped;
                // Measured after warming up, past the first sweep of GPU copies (every 120 frames), which
                // makes its lists once.
                if (frame >= WarmUpFrames && (frame - WarmUpFrames) % WindowFrames == 0)
                {
                    if (frame > WarmUpFrames)
                    {
                        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                        // The runtime's own work on this thread is not the frame's: on a loaded machine code reaches
                        // its optimised tier late, and the first call of such code into GL builds a marshalling stub
                        // here, which allocates. A window in which this thread compiled something is measured again.
                        if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) == compiledBefore)
                        {
                            allocated = bytes;
                            typedSeen = typedInWindow;
                            loop.RequestQuit();
                        }
                        else
                        {
                            windowsWithCompiles++;
                        }
                    }

                    typedInWindow = 0;
                    compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                    before = GC.GetAllocatedBytesForCurrentThread();
                }

                if (frame >= WarmUpFrames && Input.InputString == "k")
                {
                    typedInWindow++;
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

        Assert.True(allocated >= 0, $"the main thread compiled code in every one of {windowsWithCompiles} windows of {WindowFrames} frames");
        Assert.True(typedSeen >= 90, $"typed text reached {typedSeen} frames");
        Assert.Equal(0, allocated);
    }
}
