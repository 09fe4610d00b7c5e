using App.Device;
using Engine;
using Engine.Desktop;
using Engine.UI;
using MyGame;

namespace App;

/// <summary>The game: local servers when asked, the launch scene with the entry component, the window loop.</summary>
internal static class GameLaunch
{
    public const string LaunchScene = "Launch";

    public static int Run(EngineLoop loop, DesktopHost host, AppOptions options)
    {
        DeviceSimulator.InstallFromFile();
        SceneManager.Register(LaunchScene, _ => BuildLaunchScene());
        SceneManager.LoadScene(LaunchScene);
        host.Run(loop);
        return 0;
    }

    /// <summary>The launch scene: the UI canvas at the design size and the entry component.</summary>
    public static void BuildLaunchScene()
    {
        BuildLaunchSceneCanvas();
        new SceneObject("AppMain", typeof(AppMain));
    }

    /// <summary>The launch scene's "Canvas", which the loading screen and the launcher's dialog are placed on.</summary>
    public static Canvas BuildLaunchSceneCanvas() => Engine.Demos.DemoKit.Canvas("Canvas");
}
