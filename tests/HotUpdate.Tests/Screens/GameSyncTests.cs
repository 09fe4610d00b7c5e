/*
 * Tests how GameSync keeps the device game and the server's copy together, with no server running.
 * A world logs in, Answer publishes a reply on EventBus, and time is stepped to pass the debounce
 * or the retry pause. The tests then read Revision, Dirty, InFlight and Offline, and compare the
 * board or the device save. A reply to a save makes sense only once that save is in flight, so the
 * waiting steps come before the answers.
 */
using Engine;
using Engine.Services;
using MergeGame.Rules;
using MergeGame.Sync;
using MyGame;

namespace HotUpdate.Tests.Screens;

/// <summary>The server sync against answers published as the channel would, without a server.</summary>
public sealed class GameSyncTests
{

    /// <summary>
    /// The record is sent as JSON, and the tests check the result on the next line, so subscribers
    /// have to handle it during Publish.
    /// </summary>
    private static void Answer(int msgType, object record) =>
        EventBus.Publish(new MyGame.Http.HttpMessage { msgType = msgType, data = Json.ToJson(record) });

    private static GameSync Sync(GameWorld world) => world.Screen.Sync!;

    /// <summary>
    /// The number of moves and the save time are set by the caller, because they make this copy
    /// look newer or older than the device game.
    /// </summary>
    private static GameSave Other(GameWorld world, int moves, long savedAt, params string[] cells)
    {
        var save = GameWorld.Save(cells);
        save.player.moves = moves;
        save.player.savedAt = savedAt;
        return save;
    }

    /// <summary>
    /// Gives the board as one string, with a dot for an empty cell. The type needs its full name
    /// here because this method is also called Board.
    /// </summary>
    private static string Board(GameWorld world) => string.Join(",", Enumerable.Range(0, MergeGame.Rules.Board.CellCount).Select(c => world.Game.Board[c]?.ToString() ?? "."));

    /// <summary>
    /// Returns a world whose login has been answered; a null serverSave is sent as empty text,
    /// meaning the server has no game. The caller must dispose the world.
    /// </summary>
    private static GameWorld LoggedIn(long serverRevision, GameSave? serverSave, params string[] cells)
    {
        var world = new GameWorld(GameWorld.Save(cells));
        Sync(world).LoggedIn(42, "tok");
        Answer(GameMsgType.loadGame, new GameLoadProto.Response { revision = serverRevision, save = serverSave is null ? "" : SavePacking.Pack(serverSave) });
        return world;
    }

    [Fact]
    public void AFirstLoginSavesTheDeviceGameAndAnAcceptedSaveLogsItsRevisionOnce()
    {
        using var world = LoggedIn(0, null, "0=gen:fruit");
        var lines = new List<string>();
        // A named local function lets the same handler be removed in the finally block, so a
        // failed assertion does not leave it listening during later tests.
        void Watch(LogEntry e) => lines.Add(e.Message);
        Log.Subscribe(Watch);
        try
        {
            // The server had no game, so the device game counts as unsent. It goes out once the
            // debounce time has passed.
            Assert.True(Sync(world).Dirty);
            world.StepSeconds(GameSync.Debounce);
            Assert.True(Sync(world).InFlight);

            Answer(GameMsgType.saveGame, new GameSaveProto.Response { result = 0, revision = 1 });

            Assert.Equal(1, Sync(world).Revision);
            Assert.False(Sync(world).Dirty);
            Assert.Single(lines, l => l == "Game: saved to server, revision 1");
            Assert.Equal(1, LocalSave.ReadSync().revision);
        }
        finally
        {
            Log.Unsubscribe(Watch);
        }
    }

    [Fact]
    public void ANewerGameOnTheServerIsTakenAtLoginAndANewDeviceGameNeverWins()
    {
        using var world = new GameWorld();
        Assert.Equal(0, world.Game.Moves);
        // The server's copy has three moves against none here, so it wins despite its very early
        // save time.
        var theirs = Other(world, moves: 3, savedAt: 1, "5=flower:4");

        Sync(world).LoggedIn(42, "tok");
        Answer(GameMsgType.loadGame, new GameLoadProto.Response { revision = 7, save = SavePacking.Pack(theirs) });

        Assert.Equal("flower:4", world.Game.Board[5]!.ToString());
        // The server's game replaces the board as a whole: one item remains and none of the
        // starting ones are mixed in.
        Assert.Equal(1, world.Game.Board.Count);
        Assert.Equal((7L, false), (Sync(world).Revision, Sync(world).Dirty));
        Assert.Contains(LocalSave.Read()!.board.cells, c => c.cell == 5 && c.chain == "flower");
    }

    [Theory]
    // the server's copy is newer: take it; older: save ours again on top of the server's revision
    [InlineData(true)]
    [InlineData(false)]
    public void AStaleSaveIsAnsweredWithTheServersGameAndTheNewerOneWins(bool serverNewer)
    {
        using var world = LoggedIn(4, null, "0=gen:fruit");
        // The tap makes a change to save, and the debounce step puts that save in flight, so the
        // stale answer below has a request to answer.
        world.Board.Tap(0);
        world.StepSeconds(GameSync.Debounce);
        var ours = Board(world);
        var theirs = Other(world, moves: serverNewer ? 50 : 1, savedAt: serverNewer ? long.MaxValue / 2 : 0, "9=fruit:5");

        Answer(GameMsgType.saveGame, new GameSaveProto.Response { result = 1, revision = 6, save = SavePacking.Pack(theirs) });

        // The server's revision is taken over whichever game wins, since the next save has to
        // build on it.
        Assert.Equal(6, Sync(world).Revision);
        Assert.False(Sync(world).InFlight);
        if (serverNewer)
        {
            Assert.Equal("fruit:5", world.Game.Board[9]!.ToString());
            Assert.False(Sync(world).Dirty);
        }
        else
        {
            Assert.Equal(ours, Board(world));
            Assert.True(Sync(world).Dirty);
            // After a lost race the save is sent again on the next step, without another debounce,
            // and the server accepts it as revision 7.
            world.Step();
            Assert.True(Sync(world).InFlight);
            Answer(GameMsgType.saveGame, new GameSaveProto.Response { result = 0, revision = 7 });
            Assert.Equal((7L, false), (Sync(world).Revision, Sync(world).Dirty));
        }
    }

    [Fact]
    public void WithoutTheServerPlayGoesOnAndTheWaitingSaveGoesOutAfterTheRetryPause()
    {
        using var world = LoggedIn(2, null, "0=gen:fruit");
        world.StepSeconds(GameSync.Debounce);
        EventBus.Publish(new MyGame.Http.HttpResponseError(GameMsgType.saveGame, 2, "0"));

        Assert.True(Sync(world).Offline);
        // Play continues offline: both taps spend power, and the second seed, which lands in cell
        // 7, reaches the device save.
        world.Board.Tap(0);
        world.StepSeconds(BoardViewPause);
        world.Board.Tap(0);
        Assert.True(Sync(world).Dirty);
        Assert.Equal(PowerMeterAfter(2), world.Game.Power.Current);
        Assert.Contains(LocalSave.Read()!.board.cells, c => c.cell == 7);

        // The 0.3 seconds between the taps count as well, so this reaches 0.7 seconds before the
        // retry time, and the next step ends 0.4 seconds after it.
        world.StepSeconds(GameSync.RetryAfter - 1f);
        Assert.False(Sync(world).InFlight);
        world.StepSeconds(1.1f);
        Assert.True(Sync(world).InFlight);
        Answer(GameMsgType.saveGame, new GameSaveProto.Response { result = 0, revision = 3 });
        Assert.False(Sync(world).Offline);
        Assert.Equal((3L, false), (Sync(world).Revision, Sync(world).Dirty));
    }

    [Fact]
    public void ABadTokenStopsSavingUntilTheNextLogin()
    {
        using var world = LoggedIn(0, null, "0=gen:fruit");
        world.StepSeconds(GameSync.Debounce);
        Answer((int)MyGame.Http.MsgType.commonError, new MyGame.Http.CommonProto.Response { msgType = GameMsgType.saveGame, resultType = GameMsgType.BadToken, errorMsg = "bad token" });

        // Waiting longer than the retry pause shows that a bad token is not treated like a lost
        // connection. The game stays marked as unsent.
        world.StepSeconds(GameSync.RetryAfter + 1f);
        Assert.False(Sync(world).InFlight);
        Assert.True(Sync(world).Dirty);
    }

    private const float BoardViewPause = 0.3f;

    /// <summary>
    /// Each tap on a generator costs one power, counted from a full meter.
    /// </summary>
    private static int PowerMeterAfter(int taps) => PowerMeter.Max - taps;
}
