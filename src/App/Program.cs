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
        var loop = new EngineLoop();
        Input.EnsureRegistered();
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

        try
        {
            host.Open();

            // The game's code and the gallery both schedule notifications; the session bus decides where they show.
            MyGame.Notifications.LocalNotifications.Start(new MyGame.Notifications.DesktopNotificationDelivery());
            if (options.Gallery)
            {
                var scenes = Engine.DemoScene.Discover(typeof(Engine.Demos.DemoKit).Assembly, typeof(DuzeRuv.VectorExtension).Assembly, typeof(Language.LanguageSource).Assembly);
                var first = options.Demo is null ? 0 : Math.Max(0, scenes.ToList().FindIndex(s => s.Title.Contains(options.Demo, StringComparison.OrdinalIgnoreCase)));
                GalleryController.Start(scenes, first);
                host.Run(loop);
                return 0;
            }

            return GameLaunch.Run(loop, host, options);
        }
        finally
        {
            MyGame.Notifications.LocalNotifications.Stop();
            host.Dispose();
        }
    }
}
