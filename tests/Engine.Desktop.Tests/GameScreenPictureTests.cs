using System.Reflection;
using Engine.Services;
using Engine.Testing;
using MergeGame.Rules;
using MergeGame.Screens;
using MergeGame.Sync;
using MyGame;

namespace Engine.Desktop.Tests;

/// <summary>
/// The merge game's screen in the portrait window as a player sees it, from a fixed stored game: a busy board
/// with the top bar and orders, an item held in the middle of a drag, and the settings in Russian.
/// </summary>
public sealed class GameScreenPictureTests : IDisposable
{
    private static readonly string ContentFolder = typeof(GameScreenPictureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameContentDir").Value!;

    private readonly string prefs = Path.Combine(Path.GetTempPath(), "game-picture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PackageContent.Source = null;
        EventBus.Reset();
        AppInfo.Instance.Reset();
        AppFacts.Reset();
        Preferences.Reload();
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, true);
        }
    }

    public static TheoryData<string, int> Views => new() { { "board", 10 }, { "drag", 10 }, { "settings-ru", 30 } };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheGameLooksAsItWasSeen(string view, int frames)
    {
        var shot = RenderHarness.RenderScene(450, 975, () => Build(view), frames, label: "game-" + view);

        ReferenceImage.AssertLooksLike(shot.Image, "game-" + view);
        // Board, bar and orders are one atlas and one font: a couple of batches, not one per item.
        Assert.InRange(shot.DrawCalls, 1, 10);
    }

    private void Build(string view)
    {
        AppFacts.PersistentDataPath = prefs;
        Preferences.Reload();
        EventBus.Reset();
        EventBus.Initialize();
        AppInfo.Instance.ts = 1_800_000_000;
        Language.LanguageSource.SetCurrentLanguage(view == "settings-ru" ? "ru_RU" : "en");
        Engine.Demos.DemoKit.Canvas("Canvas");
        PackageContent.Source = name => File.Exists(Path.Combine(ContentFolder, "base", name)) ? File.ReadAllText(Path.Combine(ContentFolder, "base", name)) : null;
        LocalSave.Write(Busy());
        HotMain.Init();

        // The screen comes on its object a few frames later and builds itself over frames, its reading on workers:
        // step the loop until it stands.
        for (var frame = 0; GameScreen.Current is not { Built: true }; frame++)
        {
            Assert.True(frame < 60, "the game screen was not built in 60 frames");
            Assert.True(GameScreen.Current?.Preparation?.Wait(TimeSpan.FromMinutes(1)) ?? true, "the game screen's worker part did not end");
            EngineLoop.Current!.Step(1f / 60f);
        }

        var screen = GameScreen.Current;

        if (view == "drag")
        {
            screen.Board!.BeginDrag(24, BoardView.CellCenter(24));
            screen.Board.DragTo((BoardView.CellCenter(24) + BoardView.CellCenter(26)) * 0.5f + new Vector2(0, 30));
        }
        else if (view == "settings-ru")
        {
            screen.Settings!.Open();
        }
    }

    /// <summary>A game at level 3 with every chain's generator, a spread of items and a sealed bottom row.</summary>
    private static GameSave Busy()
    {
        var save = new GameSave { power = PowerMeter.Max, powerStamp = 1_800_000_000, level = 3, exp = 12, diamonds = 25, tasks = new TaskSave { seed = 3 } };
        save.player.coins = 480;
        save.player.moves = 120;
        string[] chains = ["fruit", "flower", "gem"];
        save.board.generatorsGiven.AddRange(chains);
        for (var cell = 0; cell < 63; cell++)
        {
            var generator = cell < 3;
            if (!generator && cell < 56 && (cell * 7 % 5) < 2)
            {
                continue;
            }

            save.board.cells.Add(new CellSave
            {
                cell = cell,
                chain = chains[cell % 3],
                level = generator ? 1 : 1 + (cell * 5 % 8),
                generator = generator,
                state = (int)(cell >= 56 ? Constant.ItemState.Sealed : Constant.ItemState.Normal),
            });
        }

        return save;
    }
}
