/*
 * Answers signed JSON envelopes posted to one address, backed by a store of accounts and saves
 * that is open only while the server runs. ServeAsync reads the body, parses the envelope, applies
 * an armed fault, checks the signature and then picks the handler by message type. Each handler
 * writes its own answer through AnswerAsync, which seals it, and returns the text that HandleAsync
 * logs. Start opens the store, sets a pending policy and imports old accounts before it publishes
 * the store; stop withdraws and disposes it. The policy can be replaced while requests run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Servers.Storage;
using Servers.Wire;

namespace Servers;

/// <summary>
/// The game server: envelopes are POSTed to the root path "/" (so the client's http_url is <see cref="LoopbackServer.BaseUrl"/>),
/// whatever Content-Type they carry. It answers app-open reports, version checks and guest logins with signed envelopes.
/// </summary>
public sealed class GameServer : LoopbackServer
{
    /// <summary><c>resultType</c> of a commonError answer to a message type the server does not serve.</summary>
    public const int UnknownMessageType = 1;

    /// <summary><c>resultType</c> of a commonError answer whose envelope or record could not be read.</summary>
    public const int BadRequest = 2;

    /// <summary><c>resultType</c> of a commonError answer to an envelope whose signature is wrong.</summary>
    public const int BadSignature = 3;

    /// <summary><c>resultType</c> of a commonError answer to a save or load whose user id and token do not match.</summary>
    public const int BadToken = 4;

    /// <summary>Largest game save kept, in bytes after Base64 decoding.</summary>
    public const int MaxSaveBytes = 256 << 10;

    /// <summary>
    /// Sent with status 200 by the NotJson fault, so the client gets a success it cannot parse.
    /// </summary>
    const string NotJsonBody = "<html><body>upstream error</body></html>";

    readonly GameServerOptions options;
    /// <summary>
    /// Null except between a successful start and the stop; the Accounts property turns null into
    /// an exception.
    /// </summary>
    GuestAccountStore? accounts;
    /// <summary>
    /// Replaced as a whole and accessed through Volatile once the server is built, so a request on
    /// another thread sees the old policy or the new one.
    /// </summary>
    VersionPolicy policy;

    public GameServer(GameServerOptions options)
        : base(options.Port, options.Log)
    {
        ArgumentNullException.ThrowIfNull(options.Policy);
        // One of the two is enough: the folder gives the default database file, the connection
        // string names a database directly.
        if (string.IsNullOrWhiteSpace(options.DataFolder) && string.IsNullOrWhiteSpace(options.Database))
            throw new ArgumentException("A data folder or a database is required.", nameof(options));
        this.options = options;
        policy = options.Policy;
    }

    /// <summary>Faults tests arm: <see cref="FaultKind.Delay"/>, <see cref="FaultKind.Status"/>, <see cref="FaultKind.Drop"/>, <see cref="FaultKind.NotJson"/>.</summary>
    public FaultSet Faults { get; } = new(FaultKind.Delay, FaultKind.Status, FaultKind.Drop, FaultKind.NotJson);

    public VersionPolicy Policy => Volatile.Read(ref policy);

    /// <summary>The accounts and saves; only while the server runs.</summary>
    public GuestAccountStore Accounts => accounts ?? throw new InvalidOperationException("The game server is not running.");

    /// <summary>Replaces the version policy; the next version check is answered by it.</summary>
    public void SetPolicy(VersionPolicy newPolicy)
    {
        ArgumentNullException.ThrowIfNull(newPolicy);
        // A version check that has already read the old policy finishes with it.
        Volatile.Write(ref policy, newPolicy);
        Log($"policy: result={newPolicy.Result} serverVer={newPolicy.ServerVersionNum} cdnUrl={newPolicy.CdnUrl}");
    }

    protected override string Name => "game";

    /// <summary>
    /// Carries the policy source from StartAsync to OnStartingAsync, whose signature has no room
    /// for it; taken out there, so it serves one start.
    /// </summary>
    Func<Task<VersionPolicy>>? pendingPolicy;

    /// <summary>Sets the policy before the server runs, without the log line of a change.</summary>
    internal void UsePolicy(VersionPolicy newPolicy) => Volatile.Write(ref policy, newPolicy);

    /// <summary>Starts with the policy <paramref name="comingPolicy"/> gives, waited for while the store opens.</summary>
    internal Task<string> StartAsync(Func<Task<VersionPolicy>>? comingPolicy, CancellationToken cancellationToken)
    {
        // Must be set before the start begins, since OnStartingAsync reads it. Null leaves the
        // current policy in place.
        pendingPolicy = comingPolicy;
        return StartAsync(cancellationToken);
    }

    /// <summary>
    /// Opens the store and makes the server ready to answer. Accounts is assigned as the last step,
    /// so a failure anywhere before it leaves the field null and the store disposed.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The store goes to the account store the server keeps until it stops; a failed start disposes it.")]
    protected override async Task OnStartingAsync(CancellationToken cancellationToken)
    {
        var defaultFile = Path.Combine(options.DataFolder, "game.db");
        // The policy task is started before the store is opened and awaited after, so the two
        // waits overlap instead of adding up.
        var coming = Interlocked.Exchange(ref pendingPolicy, null)?.Invoke();
        var store = await ServerStores.OpenAsync(options.Database, defaultFile, cancellationToken);
        try
        {
            // Inside the try, so a policy that fails to arrive or a cancelled wait also disposes
            // the store.
            if (coming is not null)
                UsePolicy(await coming.WaitAsync(cancellationToken));
            var opened = new GuestAccountStore(store);
            Log("store: " + store.Description);
            if (!string.IsNullOrWhiteSpace(options.DataFolder))
            {
                // Accounts of the older file format are looked for only when a data folder is set,
                // and are imported before any request can reach the accounts.
                var legacy = Path.Combine(Path.GetFullPath(options.DataFolder), "accounts.json");
                if (File.Exists(legacy))
                {
                    var added = await opened.ImportFileAsync(legacy, cancellationToken);
                    Log($"imported {added} accounts from {legacy}; the file is kept as a backup beside it");
                }
            }
            accounts = opened;
        }
        catch
        {
            // Nothing else refers to the store yet, so it is released here before the error goes
            // on to the caller.
            await store.DisposeAsync();
            throw;
        }
    }

    protected override async Task OnStoppedAsync()
    {
        if (accounts is { } open)
        {
            // Cleared before the store is disposed, so Accounts throws a clear error instead of
            // handing out a closed store. A second call finds null and does nothing.
            accounts = null;
            await open.Store.DisposeAsync();
        }
    }

    /// <summary>The web-socket echo and rooms served beside the envelopes.</summary>
    public WebSocketHub Sockets { get; } = new();

    protected override void MapEndpoints(WebApplication app)
    {
        Sockets.Map(app, Log);
        app.MapPost("/", HandleAsync);
        // Lets a browser opened at the address show that the server is up; envelopes come only by
        // POST.
        app.MapGet("/", context => context.Response.WriteAsync("Game server: POST signed envelopes to this address.\n"));
    }

    async Task HandleAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        var (status, result, msgType) = await ServeAsync(context);
        // A request without a readable envelope shows a question mark as its type.
        Log($"msgType={(msgType?.ToString(CultureInfo.InvariantCulture) ?? "?")}{TypeName(msgType)} status={status} result={result} {watch.ElapsedMilliseconds}ms");
    }

    /// <summary>
    /// Answers one request and returns what the log line needs; MsgType is null when no envelope
    /// could be read.
    /// </summary>
    async Task<(int Status, string Result, int? MsgType)> ServeAsync(HttpContext context)
    {
        byte[] body;
        try
        {
            body = await ReadBodyAsync(context.Request, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            // The host refused the body, for instance with 413 when it is over the size limit. The
            // status goes out without an envelope, and no fault is used up.
            context.Response.StatusCode = e.StatusCode;
            return (e.StatusCode, "refused: " + e.Message, null);
        }

        // Parsed before the fault is taken, because a fault may be limited to one message type. An
        // unreadable envelope is refused only further down, so faults without a type can catch it
        // too.
        var envelope = TryReadEnvelope(body, out var readError);
        var fault = Faults.Take("/", envelope?.msgType);
        if (fault is not null)
        {
            if (fault.Delay > TimeSpan.Zero)
                await Task.Delay(fault.Delay, context.RequestAborted);
            // Delay has no case here: after the wait the request is served normally.
            switch (fault.Kind)
            {
                case FaultKind.Status:
                    context.Response.StatusCode = fault.StatusCode;
                    if (fault.RetryAfterSeconds is { } retry)
                        context.Response.Headers.RetryAfter = retry.ToString(CultureInfo.InvariantCulture);
                    return (fault.StatusCode, "fault " + fault, envelope?.msgType);
                case FaultKind.Drop:
                    context.Abort();
                    // No status reached the client, so 0 is logged.
                    return (0, "fault drop", envelope?.msgType);
                case FaultKind.NotJson:
                    context.Response.ContentType = "text/html";
                    await context.Response.WriteAsync(NotJsonBody, context.RequestAborted);
                    return (200, "fault notjson", envelope?.msgType);
            }
        }

        if (envelope is null)
        {
            await AnswerAsync(context, StatusCodes.Status400BadRequest, MsgType.commonError,
                new CommonProto.Response { msgType = 0, resultType = BadRequest, errorMsg = readError });
            return (400, "refused: " + readError, null);
        }

        // Checked before the inner record is read, so handlers run only for envelopes whose
        // signature matches.
        if (!EnvelopeSignature.IsValid(envelope))
        {
            await AnswerAsync(context, StatusCodes.Status403Forbidden, MsgType.commonError,
                new CommonProto.Response { msgType = envelope.msgType, resultType = BadSignature, errorMsg = "bad signature" });
            return (403, "refused: bad signature", envelope.msgType);
        }

        try
        {
            // The record is deserialized before its handler is called, so a bad record is found
            // before an answer has begun and the catch below can still send one. Null means only
            // that the type has no handler.
            var result = (MsgType)envelope.msgType switch
            {
                MsgType.appOpenLog => await AppOpenAsync(context, Read<AppOpenProto.Request>(envelope)),
                MsgType.checkVersion => await CheckVersionAsync(context, Read<CheckVersionProto.Request>(envelope)),
                MsgType.auth => await LoginAsync(context, Read<AuthProto.Request>(envelope)),
                MsgType.saveGame => await SaveGameAsync(context, Read<GameSaveProto.Request>(envelope)),
                MsgType.loadGame => await LoadGameAsync(context, Read<GameLoadProto.Request>(envelope)),
                _ => null,
            };
            if (result is not null)
                return (200, result, envelope.msgType);
            // The envelope itself was valid, so the status stays 200 and the record tells the
            // client its type is not served.
            await AnswerAsync(context, StatusCodes.Status200OK, MsgType.commonError,
                new CommonProto.Response { msgType = envelope.msgType, resultType = UnknownMessageType, errorMsg = "unknown message type" });
            return (200, "unknown message type", envelope.msgType);
        }
        catch (JsonException e)
        {
            await AnswerAsync(context, StatusCodes.Status400BadRequest, MsgType.commonError,
                new CommonProto.Response { msgType = envelope.msgType, resultType = BadRequest, errorMsg = "data is not the message's record" });
            return (400, "refused: bad record: " + e.Message, envelope.msgType);
        }
    }

    /// <summary>
    /// The report is not stored; its only trace is the log line. The free-text fields are escaped
    /// to keep them within that line.
    /// </summary>
    static async Task<string> AppOpenAsync(HttpContext context, AppOpenProto.Request report)
    {
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.appOpenLog, new AppOpenProto.Response { rt = 0 });
        return $"ok agent={report.agentId} platform={report.platform} version={LogText.Escape(report.version)} os={LogText.Escape(report.osVersion)}";
    }

    async Task<string> CheckVersionAsync(HttpContext context, CheckVersionProto.Request request)
    {
        // Read once, so the fields of the answer come from one policy even when SetPolicy runs
        // meanwhile.
        var current = Policy;
        // Time and zone come from the policy when set, otherwise from this machine. The zone is in
        // whole hours, and Math.Round takes halves to the even number: an offset of 5:30 gives 6,
        // one of 4:30 gives 4.
        var answer = new CheckVersionProto.Response
        {
            iResult = current.ResultFor(request.iVersionNum),
            iServerVersionNum = current.ServerVersionNum,
            szMsgText = current.MessageFor(request.iAgentID),
            cdnUrl = current.CdnUrl,
            downloadUrl = current.DownloadUrl,
            gameUrl = current.GameUrl,
            ts = current.ServerTime ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            zone = current.Zone ?? (int)Math.Round(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours),
        };
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.checkVersion, answer);
        return $"ok agent={request.iAgentID} version={request.iVersionNum} iResult={answer.iResult} serverVer={answer.iServerVersionNum}";
    }

    async Task<string> LoginAsync(HttpContext context, AuthProto.Request request)
    {
        // The same agent and device identifiers give the same key, which is how a returning guest
        // is matched to its account.
        var login = await Accounts.LoginAsync(GuestKey(request), context.RequestAborted);
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.auth,
            new AuthProto.Response { userId = login.UserId, token = login.Token, pwd = "", newplayer = login.NewPlayer });
        return $"ok userId={login.UserId} newplayer={login.NewPlayer}";
    }

    async Task<string> SaveGameAsync(HttpContext context, GameSaveProto.Request request)
    {
        // The token is checked before the save is decoded, so a caller without a matching login
        // cannot reach the store or learn what is wrong with its data.
        if (!await Accounts.IsTokenValidAsync(request.userId, request.token, context.RequestAborted))
            return await RefuseTokenAsync(context, MsgType.saveGame, request.userId);
        if (!TryDecodeSave(request.save, out var data, out var why))
        {
            await AnswerAsync(context, StatusCodes.Status400BadRequest, MsgType.commonError,
                new CommonProto.Response { msgType = (int)MsgType.saveGame, resultType = BadRequest, errorMsg = why });
            return $"refused: userId={request.userId} {why}";
        }
        // The request's revision is the one the client built its save on. If the store does not
        // accept it, the answer is Stale with the stored revision, plus the stored save when there
        // is one, so the client can reconcile.
        var outcome = await Accounts.Store.WriteSaveAsync(request.userId, request.revision, data, DateTimeOffset.UtcNow, context.RequestAborted);
        var answer = new GameSaveProto.Response
        {
            result = (int)(outcome.Accepted ? GameSaveResult.Ok : GameSaveResult.Stale),
            revision = outcome.Revision,
            save = outcome.Current is { } current ? Convert.ToBase64String(current.Data) : "",
        };
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.saveGame, answer);
        return outcome.Accepted
            ? $"ok userId={request.userId} revision={outcome.Revision} bytes={data.Length}"
            : $"stale userId={request.userId} base={request.revision} current={outcome.Revision}";
    }

    async Task<string> LoadGameAsync(HttpContext context, GameLoadProto.Request request)
    {
        if (!await Accounts.IsTokenValidAsync(request.userId, request.token, context.RequestAborted))
            return await RefuseTokenAsync(context, MsgType.loadGame, request.userId);
        // A user without a save is no error: the answer is Ok with revision 0 and an empty save.
        var save = await Accounts.Store.LoadSaveAsync(request.userId, context.RequestAborted);
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.loadGame, new GameLoadProto.Response
        {
            result = (int)GameSaveResult.Ok,
            revision = save?.Revision ?? 0,
            save = save is null ? "" : Convert.ToBase64String(save.Data),
        });
        return $"ok userId={request.userId} revision={save?.Revision ?? 0}";
    }

    // 200 with a commonError, not 401: the client's channel turns any error status into a bare status code, and the
    // game needs the record to tell a lost login from a lost network.
    static async Task<string> RefuseTokenAsync(HttpContext context, MsgType msgType, int userId)
    {
        // The envelope is a commonError, while the msgType inside the record names the request
        // that was refused.
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.commonError,
            new CommonProto.Response { msgType = (int)msgType, resultType = BadToken, errorMsg = "bad token" });
        return $"refused: userId={userId} bad token";
    }

    /// <summary>
    /// Returns true with the decoded bytes, or false with a reason that goes both to the client and
    /// into the log. An empty save is refused, so a stored save cannot be blanked this way.
    /// </summary>
    static bool TryDecodeSave(string? text, out byte[] data, out string why)
    {
        data = [];
        why = "";
        if (string.IsNullOrEmpty(text))
        {
            why = "save is empty";
            return false;
        }
        // The text limit is the Base64 length of the largest save: 262144 bytes need 87382 groups
        // of four, which is 349528 characters.
        var tooLarge = $"save is larger than {MaxSaveBytes} bytes";
        // The length is checked before decoding too, so an oversized text is not decoded at all.
        if (text.Length > (MaxSaveBytes + 2) / 3 * 4)
        {
            why = tooLarge;
            return false;
        }
        try
        {
            data = Convert.FromBase64String(text);
            // Needed besides the text check: 349528 characters without padding decode to 262146
            // bytes, two over the limit.
            if (data.Length <= MaxSaveBytes)
                return true;
            why = tooLarge;
            return false;
        }
        catch (FormatException)
        {
            why = "save is not Base64";
            return false;
        }
    }

    /// <summary>The facts that make a guest the same guest at its next login: its agent and the device's identifiers.</summary>
    public static string GuestKey(AuthProto.Request request) =>
        string.Join('|', request.agentId.ToString(CultureInfo.InvariantCulture), request.mac ?? "", request.oaid ?? "", request.device ?? "");

    /// <summary>
    /// TryReadEnvelope has already refused envelopes without data, hence the null-forgiving
    /// operator. The JSON literal null still deserializes to null and is turned into a
    /// JsonException, so it ends in the same 400 as a malformed record.
    /// </summary>
    static T Read<T>(HttpMessage envelope) where T : class =>
        WireJson.Deserialize<T>(envelope.data!) ?? throw new JsonException("data is null");

    /// <summary>
    /// Returns null with a reason for the client when the body is not JSON of the envelope's shape
    /// or has no data. The signature is not judged here.
    /// </summary>
    static HttpMessage? TryReadEnvelope(byte[] body, out string error)
    {
        error = "";
        try
        {
            var envelope = WireJson.Deserialize<HttpMessage>(body);
            if (envelope?.data is null)
            {
                error = "envelope without data";
                return null;
            }
            return envelope;
        }
        catch (JsonException)
        {
            error = "body is not an envelope";
            return null;
        }
    }

    /// <summary>
    /// Reads the body to its end. A body the host refuses surfaces here as BadHttpRequestException,
    /// which ServeAsync turns into a status.
    /// </summary>
    static async Task<byte[]> ReadBodyAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, cancellationToken);
        return buffer.ToArray();
    }

    /// <summary>
    /// Serializes twice: the record becomes a JSON text, Seal wraps and signs that text, and the
    /// envelope is serialized around it. The record must not change after sealing, or the signature
    /// no longer fits.
    /// </summary>
    static async Task AnswerAsync<T>(HttpContext context, int status, MsgType msgType, T record)
    {
#pragma warning disable RS0030 // The envelope carries the sender's local time of day, as the client's envelopes do.
        var envelope = EnvelopeSignature.Seal((int)msgType, WireJson.Serialize(record), DateTime.Now.Ticks);
#pragma warning restore RS0030
        var bytes = Encoding.UTF8.GetBytes(WireJson.Serialize(envelope));
        // Status and headers have to be set before the first write, which sends them. The length
        // counts UTF-8 bytes, not characters.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>
    /// Adds the enum name in parentheses for a known type; null and undefined numbers give an empty
    /// string, leaving just the number in the log.
    /// </summary>
    static string TypeName(int? msgType) =>
        msgType is { } value && Enum.IsDefined((MsgType)value) ? $"({(MsgType)value})" : "";
}
