using System.Reflection;
using Engine;
using MyGame;
using Servers;

namespace App.Tests.Launch;

/// <summary>
/// The merge game played through the whole launch with the real local servers: the bot makes the moves,
/// the game's own save traffic goes to the game server, and the tests look at the board, the log and the
/// server's store. The game's code is reached only as the launch loaded it (by name, never referenced).
/// </summary>
public sealed class GamePlayThroughTests : IDisposable
{
    private readonly LaunchHarness harness = LaunchHarness.Create();

    public void Dispose() => harness.Dispose();

    private static string GameContentFolder { get; } = typeof(GamePlayThroughTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "GameContentDir").Value!;

    private dynamic Screen => harness.GameScreen!.GetComponents<Component>().First(c => c.GetType().Name == "GameScreen");

    /// <summary>Every cell's item; the screen's passing states (selected, dragged, animating) are not part of the game.</summary>
    private string Board()
    {
        var game = Screen.Game;
        return string.Join(",", Enumerable.Range(0, 63).Select(i => game.Board[i] is null ? "." : ((string)game.Board[i].ToString())
            .Replace("(Selected)", "", StringComparison.Ordinal).Replace("(AniLock)", "", StringComparison.Ordinal).Replace("(Dragging)", "", StringComparison.Ordinal)));
    }

    private int Saves() => harness.Logged().Count(e => e.Message.StartsWith("Game: saved to server, revision ", StringComparison.Ordinal));

    private long LastSavedRevision() => long.Parse(harness.Logged().Last(e => e.Message.StartsWith("Game: saved to server, revision ", StringComparison.Ordinal)).Message.Split(' ')[^1]);

    private Servers.Storage.GameSave? ServerSave() =>
        harness.Servers.Game!.Accounts.Store.LoadSaveAsync(AppInfo.Instance.userId).GetAwaiter().GetResult();

    /// <summary>The device's game packed as the server keeps it.</summary>
    private string Packed()
    {
        var screen = Screen;
        var packing = ((object)screen).GetType().Assembly.GetType("MergeGame.Sync.SavePacking")!;
        var save = screen.Game.ToSave();
        return (string)packing.GetMethod("Pack")!.Invoke(null, new object[] { save })!;
    }

    private void ToGame()
    {
        harness.Launch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)));
    }

    private void Settle()
    {
        harness.StepUntil(() => Screen.AutoPlayLeft == 0 && !Screen.Board.Busy && !Screen.Sync.Dirty && !Screen.Sync.InFlight);
    }

    private void Play(int moves)
    {
        Screen.AutoPlayLeft = moves;
        Settle();
    }

    [Fact]
    public void PlayQuitAndStartAgainShowsTheSameBoardAndAFreshDeviceOfTheAccountGetsItFromTheServer()
    {
        ToGame();
        Play(10);
        var board = Board();
        var revision = LastSavedRevision();
        Assert.Equal(revision, ServerSave()!.Revision);
        Assert.Equal(Packed(), Convert.ToBase64String(ServerSave()!.Data));

        harness.Relaunch();
        // The screen builds itself over frames and has its sync once it logs in.
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)) && !Screen.Sync.InFlight);
        harness.Step();
        Assert.Equal(board, Board());
        Assert.Contains(harness.Logged(), e => e.Message.StartsWith("Game: stored game with", StringComparison.Ordinal));

        // Same account on a device without the game: the server's newer game replaces the fresh one. The game writes
        // its saves to the file behind the frames, on a worker: a write still under way would bring the file back.
        Preferences.Flush();
        File.Delete(Path.Combine(harness.Root, "device", Preferences.FileName));
        harness.Relaunch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("Game: took the server's newer game", StringComparison.Ordinal)));
        Assert.Contains(harness.Logged(), e => e.Message.StartsWith("Game: new game with", StringComparison.Ordinal));
        Assert.Equal(board, Board());
        Assert.Equal(revision, ServerSave()!.Revision);
    }

    [Fact]
    public async Task ASaveOnAStaleRevisionIsRefusedWithTheServersGameAndTheNewerDeviceGameIsSavedOnTop()
    {
        ToGame();
        Play(3);
        var revision = ServerSave()!.Revision;

        // Another device of the account saves an older copy on top of the same revision.
        var older = ServerSave()!;
        var other = await harness.Servers.Game!.Accounts.Store.WriteSaveAsync(AppInfo.Instance.userId, revision, older.Data, DateTimeOffset.UnixEpoch);
        Assert.True(other.Accepted);

        Play(3);

        var lines = harness.Logged().Select(e => e.Message).ToList();
        var refused = lines.IndexOf("Game: the server refused a save on revision " + revision + " as stale; it holds revision " + (revision + 1));
        Assert.True(refused >= 0, "no stale refusal in the log");
        Assert.Equal("Game: saved to server, revision " + (revision + 2), lines.Skip(refused).First(l => l.StartsWith("Game: saved to server", StringComparison.Ordinal)));
        Assert.Equal(LastSavedRevision(), ServerSave()!.Revision);
        Assert.Equal(Packed(), Convert.ToBase64String(ServerSave()!.Data));
    }

    [Fact]
    public void OfflinePlayGoesOnAndOneSaveBringsTheServerUpToDateWhenItIsBack()
    {
        ToGame();
        Play(2);
        var revision = ServerSave()!.Revision;
        var saves = Saves();
        harness.Servers.Game!.Faults.Add(new Fault { Kind = FaultKind.Drop, MsgType = 101 });

        Screen.AutoPlayLeft = 6;
        harness.StepUntil(() => Screen.AutoPlayLeft == 0 && !Screen.Board.Busy && Screen.Sync.Offline);
        Assert.Contains(harness.Logged(), e => e.Message.StartsWith("Game: the server is out of reach", StringComparison.Ordinal));
        Assert.True(Screen.Sync.Dirty);
        Assert.Equal(revision, ServerSave()!.Revision);
        Assert.Equal(saves, Saves());

        harness.Servers.Game.Faults.Clear();
        Settle();

        Assert.Equal(revision + 1, ServerSave()!.Revision);
        Assert.Equal(saves + 1, Saves());
        Assert.False(Screen.Sync.Offline);
        Assert.Equal(Packed(), Convert.ToBase64String(ServerSave()!.Data));
    }

    [Fact]
    public void ASecondResourceVersionAddsAChainAndTheBoardKeepsEveryItem()
    {
        ToGame();
        Play(6);
        var before = Board().Split(',');

        harness.Release(2, content =>
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameContentFolder, "v2")))
            {
                File.Copy(file, Path.Combine(content, "Assets", "Resources_AssetBundle", "Game", Path.GetFileName(file)));
            }
        });
        harness.Relaunch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)));
        harness.Step();

        Assert.Equal(2, AppInfo.Instance.serverVer);
        Assert.Contains(harness.Logged(), e => e.Message.EndsWith("chains fruit,flower,gem,star", StringComparison.Ordinal));
        var after = Board().Split(',');
        var changed = Enumerable.Range(0, 63).Where(c => before[c] != after[c]).ToList();
        Assert.Equal("gen:star:1", after[Assert.Single(changed)]);
        Assert.Equal(".", before[changed[0]]);
        // The new chain's texts came with it.
        Screen.Board.Tap(changed[0]);
        Assert.Equal("Star well: tap to make Spark", (string)Screen.Message);
    }
}
