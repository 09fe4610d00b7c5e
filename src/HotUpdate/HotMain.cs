using Engine;

/// <summary>Entry of the game's hot-update code; the launcher invokes <see cref="Init"/> by name once the package is ready.</summary>
public static class HotMain
{
    /// <summary>How many times this build's entry ran in this process (a restart adds one).</summary>
    public static int InitCount { get; private set; }

    /// <summary>Builds the game's first screen on the canvas; the screen logs in as guest and takes over from the loading screen.</summary>
    public static void Init()
    {
        InitCount++;
        Log.Info("HotMain.Init: " + typeof(HotMain).Assembly.GetName().Name + " " + HotBuild.Stamp + ", run " + InitCount);
        GameScreen.Show();
    }
}
