using System.Collections;
using Engine;
using Engine.Services;

namespace MyGame;

/// <summary>
/// The launch's leftovers go back to the system once the game has taken over: the metadata images, the assembly's
/// bytes, the deciphered package, the loading screen and the garbage of the game screen's build all die within the
/// frames after <c>HotMain.Init</c>, and a process that allocates little from then on would otherwise keep their
/// memory committed for its whole life.
/// </summary>
public static class LaunchRelease
{
    // Frames between the end of the launch and the release: the loading screen's destruction and the sweep of its
    // GPU copies happen at the end of the frame that removes it.
    internal const int SettleFrames = 2;

    private static Routine? pending;

    /// <summary>Releases done so far (tests).</summary>
    internal static int Releases { get; private set; }

    /// <summary>Releases once the loading screen is gone (the game's screen replaces it when it is complete).</summary>
    public static void AfterLoadingScreen() => When(static () => UILoading.Instance is null);

    /// <summary>Releases once <paramref name="launchOver"/> holds and <see cref="SettleFrames"/> more frames have run; a later call replaces a waiting one.</summary>
    internal static void When(Func<bool> launchOver)
    {
        RoutineDriver.StopRoutine(pending);
        pending = RoutineDriver.StartRoutine(Watch(launchOver));
    }

    private static IEnumerator Watch(Func<bool> launchOver)
    {
        while (!launchOver())
        {
            yield return null;
        }

        for (var i = 0; i < SettleFrames; i++)
        {
            yield return null;
        }

        pending = null;
        Releases++;
        Engine.UI.FontAsset.DropUnusedPrefetches();
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        MemoryRelease.ReturnToSystem();
        var kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"LaunchRelease: managed heap {committed >> 20} MB -> {kept >> 20} MB committed"));
    }
}
