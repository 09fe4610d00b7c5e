using Engine;
using Engine.Services;
using Engine.UI;
using Language;
using MergeGame.Rules;
using MergeGame.Screens;
using MergeGame.Sync;
using MyGame;

namespace HotUpdate.Tests.Screens;

/// <summary>
/// A headless world with the game's screen on a canvas: preferences in a fresh folder, the game's data
/// files from the source tree, a recording SDK, and no server (messages stay queued).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string prefs = Path.Combine(Path.GetTempPath(), "hotgame-" + Guid.NewGuid().ToString("N"));

    public GameWorld(GameSave? stored = null, Func<string, string?>? content = null)
    {
        Log.ConsoleEnabled = false;
        Loop = new EngineLoop();
        AppFacts.PersistentDataPath = prefs;
        Preferences.Reload();
        AppInfo.Instance.Reset();
        AppInfo.Instance.ts = 1_800_000_000;
        EventBus.Reset();
        EventBus.Initialize();
        JavaClass.UnregisterAll();
        JavaClass.Register("com.tindrasol.common.AndroidApiSdk", Sdk);
        JavaClass.Register("com.tindrasol.common.AndroidApi", new RecordingSdk());
        LanguageSource.SetCurrentLanguage("en");
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1560);
        PackageContent.Source = content ?? GameContentFiles.Base;
        if (stored is not null)
        {
            LocalSave.Write(stored);
        }

        Screen = ScreenBuild.Start(Loop, Frame);
        ScreenBuild.Complete(Loop, Screen, Frame);
        Step();
    }

    public EngineLoop Loop { get; }

    public RecordingSdk Sdk { get; } = new();

    public GameScreen Screen { get; }

    public Game Game => Screen.Game!;

    public BoardView Board => Screen.Board!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame) + 1);

    /// <summary>A fresh screen on the same device: what a player sees after quitting and starting again.</summary>
    public GameScreen Restart()
    {
        EngineObject.DestroyImmediate(Screen.SceneObject);
        var screen = ScreenBuild.Start(Loop, Frame);
        ScreenBuild.Complete(Loop, screen, Frame);
        Step();
        return screen;
    }

    public void Dispose()
    {
        PackageContent.Source = null;
        JavaClass.UnregisterAll();
        EventBus.Reset();
        AppInfo.Instance.Reset();
        AppFacts.Reset();
        Preferences.Reload();
        _ = new EngineLoop();
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>The native SDK standing in for the device: records calls and answers "".</summary>
    public sealed class RecordingSdk : IJavaClassImplementation
    {
        public readonly List<(string Method, object?[] Args)> Calls = new();

        public bool TryCallStatic(string methodName, object?[] args, out object? result)
        {
            Calls.Add((methodName, args));
            result = "";
            return true;
        }
    }

    /// <summary>
    /// A stored game at level 1 with full power, orders from seed 7 and only the given items: "5=fruit:3" is
    /// a level 3 fruit in cell 5, "6=fruit:2:s" a sealed one, "0=gen:fruit" the fruit generator.
    /// </summary>
    public static GameSave Save(params string[] cells)
    {
        var save = new GameSave { power = PowerMeter.Max, powerStamp = 1_800_000_000, level = 1, tasks = new TaskSave { seed = 7 } };
        save.board.generatorsGiven.AddRange(new[] { "fruit", "flower" });
        foreach (var text in cells)
        {
            var parts = text.Split('=', ':');
            var generator = parts[1] == "gen";
            save.board.cells.Add(new CellSave
            {
                cell = int.Parse(parts[0]),
                chain = generator ? parts[2] : parts[1],
                level = generator ? 1 : int.Parse(parts[2]),
                generator = generator,
                state = (int)(parts.Length > 3 && parts[3] == "s" ? Constant.ItemState.Sealed : Constant.ItemState.Normal),
            });
        }

        return save;
    }
}
