using App.Gallery;
using Engine;
using Engine.Desktop;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        AppFacts.ProductName = "ClientShell";
        // Distance fields take about a millisecond a glyph: prepared atlases come from disk after the first
        // launch, and glyphs a text asks for later are drawn on workers instead of in the frame.
        Engine.UI.FontAsset.AtlasCacheFolder = Path.Combine(AppFacts.PersistentDataPath, "cache", "fonts");
        Engine.UI.FontAsset.DrawGlyphsOffThread = true;
        var loop = new EngineLoop();
        var host = new DesktopHost(new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Title = options.Gallery ? "ClientShell gallery" : "ClientShell",
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        })
        {
            Renderer = new FrameRenderer(),
        };

        Task<GameLaunch.Prepared>? prepared = null;
        try
        {
            try
            {
                // The loading screen (template, fonts, texts) and the console's font are read on workers from the
                // start: the first frame only places them.
                if (!options.Gallery)
                {
                    _ = MyGame.LaunchPreparation.Begin(options.Profile);
                }

                // So is the notifications' saved schedule, which they start with once the window is open.
                _ = MyGame.Notifications.LocalNotifications.Prepare();

                // The servers, the local release and the first exchange with the game server need no window:
                // once a display is known to be there they run while the window and its fonts come up.
                host.ConnectDisplay();
                prepared = options.Gallery ? null : GameLaunch.BeginPrepare(options);
                host.Open();

                // The window's device builds what the loading screen draws with while the servers still come up.
                if (!options.Gallery && MyGame.LaunchPreparation.Peek() is { } launch)
                {
                    host.WarmUp(launch.Draws);
                }
            }
            catch (DesktopUnavailableException e)
            {
                // Nothing has been written yet when the display is missing: the one line says what is.
                Console.Error.WriteLine(e.Message);
                GameLaunch.Abandon(prepared);
                return 2;
            }

            // The game's code and the gallery both schedule notifications; the session bus decides where they show.
            // The manager owns the delivery from here on and disposes it when it stops.
#pragma warning disable CA2000
            MyGame.Notifications.LocalNotifications.Start(new MyGame.Notifications.DesktopNotificationDelivery());

            // The debug console's option page opens the data folder in the desktop's file manager.
            Engine.Services.DebugConsole.OpenFolder = OpenFolder;

            // The player's stored settings (language, frame rate, notifications) hold from the first frame.
            MyGame.UserSettingsStore.Apply(MyGame.UserSettingsStore.Current);
#pragma warning restore CA2000
            if (options.Gallery)
            {
                var scenes = Engine.DemoScene.Discover(typeof(Engine.Demos.DemoKit).Assembly, typeof(DuzeRuv.VectorExtension).Assembly, typeof(Language.LanguageSource).Assembly, typeof(Program).Assembly);
                var first = options.Demo is null ? 0 : Math.Max(0, scenes.ToList().FindIndex(s => s.Title.Contains(options.Demo, StringComparison.OrdinalIgnoreCase)));
                GalleryController.Start(scenes, first);
                var recorder = options.FrameLog is null ? null : new FrameRecorder(host, loop);
                host.Run(loop);
                recorder?.Finish(options.FrameLog!);
                return 0;
            }

            return GameLaunch.Run(loop, host, options, prepared);
        }
        finally
        {
            MyGame.Notifications.LocalNotifications.Stop();
            host.Dispose();
        }
    }

    private static void OpenFolder(string path)
    {
        try
        {
            using var opener = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdg-open") { ArgumentList = { path }, UseShellExecute = false });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("The data folder " + path + " could not be opened: " + e.Message);
        }
    }
}
