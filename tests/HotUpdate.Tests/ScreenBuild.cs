using Engine;

namespace HotUpdate.Tests;

/// <summary>Steps a loop through the game screen's build: its worker part is waited for, the rest takes one frame a part.</summary>
internal static class ScreenBuild
{
    // Two hand-over frames, the fetch, about a dozen parts: far more means a part lost its frame or a wait never ends.
    public const int MaxFrames = 30;

    /// <summary>Calls HotMain.Init and steps the frames until the screen comes on the object it placed; returns the screen.</summary>
    public static GameScreen Start(EngineLoop loop, float frame)
    {
        HotMain.Init();
        var placed = SceneObject.Find("Canvas/" + GameScreen.ObjectName) ?? SceneObject.Find(GameScreen.ObjectName);
        Assert.NotNull(placed);
        Assert.Null(placed.GetComponent<GameScreen>());
        for (var frames = 0; placed.GetComponent<GameScreen>() is null; frames++)
        {
            Assert.True(frames < 3, "the game screen did not come on its object in the launcher's two frames");
            loop.Step(frame);
        }

        Assert.Same(placed.GetComponent<GameScreen>(), GameScreen.Current);
        return GameScreen.Current!;
    }

    /// <summary>Steps until <paramref name="screen"/> is built, calling <paramref name="eachFrame"/> before every step; returns the frames stepped.</summary>
    public static int Complete(EngineLoop loop, GameScreen screen, float frame, Action? eachFrame = null)
    {
        var frames = 0;
        while (!screen.Built)
        {
            Assert.True(frames < MaxFrames, "the game screen was not built in " + MaxFrames + " frames");
            eachFrame?.Invoke();
            Step(loop, screen, frame);
            frames++;
        }

        return frames;
    }

    /// <summary>Steps one frame once the build's worker part (if it started) has ended, well or not.</summary>
    public static void Step(EngineLoop loop, GameScreen screen, float frame)
    {
        // A hang guard, not a timing bound: the frames the build takes are counted, not timed.
        var ended = screen.Preparation is not { } work || ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(1));
        Assert.True(ended, "the build's worker part did not end");
        loop.Step(frame);
    }
}
