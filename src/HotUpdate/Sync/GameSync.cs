using Engine;
using Engine.Services;
using MergeGame.Rules;
using MyGame;
using MyGame.Http;

namespace MergeGame.Sync;

/// <summary>
/// Keeps the server's copy of the game up to date. The device's game is always the one played; every change
/// marks it dirty and a save built on the last known server revision goes out when nothing is in flight. A
/// stale save comes back with the server's current one: the newer of the two wins (the server's is taken, or
/// ours is saved again on top of its revision). Without a connection play goes on and the save waits.
/// </summary>
public sealed class GameSync : IDisposable
{
    /// <summary>Seconds between a change and its save, so a burst of moves goes out as one save.</summary>
    public const float Debounce = 0.5f;

    /// <summary>Seconds before a save that failed on the way is tried again.</summary>
    public const float RetryAfter = 5f;

    private readonly Func<Game> game;
    private readonly Action<GameSave> adopt;
    private readonly SyncState state;
    private int userId;
    private string token = "";
    private bool loaded;
    private int inFlight;
    private int changes;
    private int changesSent;
    private double sendAt;

    public GameSync(Func<Game> game, Action<GameSave> adopt)
    {
        this.game = game;
        this.adopt = adopt;
        state = LocalSave.ReadSync();
        EventBus.AddListener<HttpMessage>(OnMessage);
        EventBus.AddListener<HttpResponseError>(OnError);
    }

    /// <summary>Raised with the revision of every save the server accepted.</summary>
    public event Action<long>? Saved;

    /// <summary>True since the last request that did not reach the server, until one does.</summary>
    public bool Offline { get; private set; }

    /// <summary>The server revision the device's game builds on.</summary>
    public long Revision => state.revision;

    /// <summary>True while the device has changes the server has not taken yet.</summary>
    public bool Dirty => state.dirty;

    public bool InFlight => inFlight != 0;

    /// <summary>The user is known: fetch the server's game once, then keep it in step.</summary>
    public void LoggedIn(int user, string userToken)
    {
        if (state.userId != 0 && state.userId != user)
        {
            // Another account on this device: its revisions mean nothing for this one.
            state.revision = 0;
            state.dirty = true;
        }

        userId = user;
        token = userToken;
        state.userId = user;
        LocalSave.WriteSync(state);
        loaded = false;
        Send(GameMsgType.loadGame, new GameLoadProto.Request { userId = userId, token = token });
    }

    public void Changed()
    {
        changes++;
        if (!state.dirty)
        {
            state.dirty = true;
            LocalSave.WriteSync(state);
        }

        sendAt = Math.Max(sendAt, Clock.UnscaledTimeAsDouble + Debounce);
    }

    public void Update()
    {
        if (loaded && state.dirty && inFlight == 0 && Clock.UnscaledTimeAsDouble >= sendAt)
        {
            SendSave();
        }
    }

    public void Dispose()
    {
        EventBus.RemoveListener<HttpMessage>(OnMessage);
        EventBus.RemoveListener<HttpResponseError>(OnError);
    }

    private void SendSave()
    {
        changesSent = changes;
        Send(GameMsgType.saveGame, new GameSaveProto.Request { userId = userId, token = token, revision = state.revision, save = SavePacking.Pack(game().ToSave()) });
    }

    private void Send(int msgType, object record)
    {
        inFlight = msgType;
        HttpManager.SendObject((MsgType)msgType, record);
    }

    private void OnMessage(HttpMessage message)
    {
        switch (message.msgType)
        {
            case GameMsgType.loadGame when inFlight == GameMsgType.loadGame:
                inFlight = 0;
                Offline = false;
                if (Json.FromJson<GameLoadProto.Response>(message.data) is { } load)
                {
                    OnServerGame(load.revision, load.save, "load");
                }

                loaded = true;
                break;
            case GameMsgType.saveGame when inFlight == GameMsgType.saveGame:
                inFlight = 0;
                Offline = false;
                if (Json.FromJson<GameSaveProto.Response>(message.data) is not { } save)
                {
                    break;
                }

                if (save.result == 0)
                {
                    state.revision = save.revision;
                    state.dirty = changes != changesSent;
                    LocalSave.WriteSync(state);
                    Log.Info("Game: saved to server, revision " + save.revision);
                    Saved?.Invoke(save.revision);
                }
                else
                {
                    Log.Info("Game: the server refused a save on revision " + state.revision + " as stale; it holds revision " + save.revision);
                    OnServerGame(save.revision, save.save, "stale");
                }

                break;
            case (int)MsgType.commonError when Json.FromJson<CommonProto.Response>(message.data) is { } error && error.msgType == inFlight && inFlight != 0:
                inFlight = 0;
                Log.Warning("Game: the server did not take message " + error.msgType + " (" + error.resultType + ", " + error.errorMsg + ")");
                if (error.resultType == GameMsgType.BadToken)
                {
                    // The token is no longer good: the save waits for the next login.
                    loaded = false;
                }
                else
                {
                    sendAt = Clock.UnscaledTimeAsDouble + RetryAfter;
                }

                break;
        }
    }

    /// <summary>The server holds <paramref name="revision"/>: take its game when it is newer than ours, else build ours on top of it.</summary>
    private void OnServerGame(long revision, string? packed, string why)
    {
        var theirs = SavePacking.Unpack(packed);
        if (revision == state.revision && theirs is not null && !state.dirty)
        {
            return;
        }

        if (theirs is not null && theirs.IsNewerThan(game().ToSave()))
        {
            state.revision = revision;
            state.dirty = false;
            LocalSave.WriteSync(state);
            Log.Info("Game: the server's game (revision " + revision + ", " + why + ") is newer; playing it");
            adopt(theirs);
            // Taking it wrote the device's copy; that is not a change of ours to send back.
            state.dirty = false;
            changesSent = changes;
            LocalSave.WriteSync(state);
            return;
        }

        state.revision = revision;
        state.dirty = true;
        LocalSave.WriteSync(state);
        sendAt = 0;
    }

    private void OnError(HttpResponseError error)
    {
        if (error.msgType != inFlight || inFlight == 0)
        {
            return;
        }

        if (!Offline)
        {
            Log.Warning("Game: the server is out of reach (" + error.errorType + ", " + error.errorMsg + "); playing on, the save waits");
        }

        Offline = true;
        if (inFlight == GameMsgType.loadGame)
        {
            // Without the server's answer the device's game goes on and is saved on the revision it knows.
            loaded = true;
        }

        inFlight = 0;
        sendAt = Clock.UnscaledTimeAsDouble + RetryAfter;
    }
}
