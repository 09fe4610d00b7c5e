/*
 * Checks that a release requested through LaunchRelease.When happens once, a set number of frames
 * after its condition first holds, and that a second request replaces one still waiting.
 */
using Engine;
using MyGame;

namespace Shell.Tests.Launcher;

public class LaunchReleaseTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void TheReleaseWaitsForTheEndOfTheLaunchAndItsSettlingFramesAndHappensOnce()
    {
        var over = false;
        // The counter is static and may already have been raised by other tests, so only the
        // difference counts.
        var before = LaunchRelease.Releases;
        LaunchRelease.When(() => over);
        for (var i = 0; i < 5; i++)
        {
            loop.Step(0.016f);
        }

        Assert.Equal(before, LaunchRelease.Releases);
        over = true;
        var frames = 0;
        // The cap of ten frames ends the loop if no release comes.
        while (LaunchRelease.Releases == before && frames < 10)
        {
            loop.Step(0.016f);
            frames++;
        }

        // The frame that sees the launch over, then the settling frames.
        Assert.Equal(LaunchRelease.SettleFrames + 1, frames);
        for (var i = 0; i < 5; i++)
        {
            loop.Step(0.016f);
        }

        Assert.Equal(before + 1, LaunchRelease.Releases);
    }

    [Fact]
    public void ALaterRequestReplacesAWaitingOne()
    {
        var before = LaunchRelease.Releases;
        LaunchRelease.When(() => true);
        LaunchRelease.When(() => true);
        // Runs past the settling frames, so a second release from the replaced request would be
        // counted.
        for (var i = 0; i < LaunchRelease.SettleFrames + 3; i++)
        {
            loop.Step(0.016f);
        }

        Assert.Equal(before + 1, LaunchRelease.Releases);
    }
}
