using System.Reflection;
using Desktop.Bench.CanvasCases;
using Engine;
using Engine.Demos;
using Engine.Services;
using MergeGame.Rules;
using MergeGame.Sync;
using MyGame;

namespace Desktop.Bench.GameCases;

/// <summary>
/// The merge game's screen with all 63 cells taken (two generators and 61 items of every chain and level,
/// a sealed bottom row), the top bar and three orders, standing still as between two moves of a player.
/// </summary>
internal sealed class FullBoardCase : CanvasCase
{
    private static readonly string ContentFolder = typeof(FullBoardCase).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameContentDir").Value!;

    public FullBoardCase(bool moving) => this.moving = moving;

    private readonly bool moving;
    private Engine.Transform? wiggle;

    public override string Name => moving
        ? "merge game, full board (63 items), top bar and orders, one item moving every frame"
        : "merge game, full board (63 items), top bar and orders, standing still";

    public GameScreen? Screen { get; private set; }

    public override void Build()
    {
        AppFacts.PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-game-" + Environment.ProcessId);
        if (Directory.Exists(AppFacts.PersistentDataPath))
        {
            Directory.Delete(AppFacts.PersistentDataPath, recursive: true);
        }

        Preferences.Reload();
        EventBus.Reset();
        EventBus.Initialize();
        AppInfo.Instance.ts = 1_800_000_000;
        DemoKit.Canvas("Canvas");
        PackageContent.Source = name => File.Exists(Path.Combine(ContentFolder, "base", name)) ? File.ReadAllText(Path.Combine(ContentFolder, "base", name)) : null;
        LocalSave.Write(FullBoard());
        HotMain.Init();
        Screen = GameScreen.Current;
        wiggle = Screen!.Transform.Find("Images/Board/Items/Item 30");
    }

    /// <summary>With <c>moving</c>, one item swings as a dragged one does, so the canvas is rebuilt and drawn every frame.</summary>
    public override void Animate(int frame)
    {
        if (moving && wiggle is not null)
        {
            var s = 1f + (0.15f * MathF.Sin(frame * 0.2f));
            wiggle.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>A save whose board has no empty cell.</summary>
    private static GameSave FullBoard()
    {
        var save = new GameSave { power = PowerMeter.Max, powerStamp = 1_800_000_000, level = 3, diamonds = 42, tasks = new TaskSave { seed = 11 } };
        save.player.coins = 1234;
        save.player.moves = 500;
        save.board.generatorsGiven.AddRange(new[] { "fruit", "flower", "gem" });
        string[] chains = ["fruit", "flower", "gem"];
        for (var cell = 0; cell < 63; cell++)
        {
            var generator = cell < 3;
            save.board.cells.Add(new CellSave
            {
                cell = cell,
                chain = chains[generator ? cell : cell % 3],
                level = generator ? 1 : 1 + (cell % 8),
                generator = generator,
                state = (int)(cell >= 56 ? Constant.ItemState.Sealed : Constant.ItemState.Normal),
            });
        }

        return save;
    }
}
