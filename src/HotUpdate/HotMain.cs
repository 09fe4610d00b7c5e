using Engine;

/// <summary>Entry of the game's hot-update code; the launcher invokes <see cref="Init"/> by name once the package is ready.</summary>
public static class HotMain
{
    /// <summary>How many times this build's entry ran in this process (a restart adds one).</summary>
    public static int InitCount { get; private set; }

    /// <summary>
    /// Places the game's first screen on the canvas and returns: the screen comes on its object after the launcher's
    /// frames, builds itself over the next ones, then takes over from the loading screen and logs in as guest.
    /// </summary>
    public static void Init()
    {
        InitCount++;
        Log.Info("HotMain.Init: " + typeof(HotMain).Assembly.GetName().Name + " " + HotBuild.Stamp + ", run " + InitCount);
        if (InitCount == 1)
        {
            CodeWarmUp.Start(typeof(HotMain).Assembly);
        }

        GameScreen.Show();
    }
}
