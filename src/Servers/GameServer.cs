using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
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

    const string NotJsonBody = "<html><body>upstream error</body></html>";

    readonly GuestAccountStore accounts;
    VersionPolicy policy;

    public GameServer(GameServerOptions options)
        : base(options.Port, options.Log)
    {
        ArgumentNullException.ThrowIfNull(options.Policy);
        policy = options.Policy;
        accounts = new GuestAccountStore(options.DataFolder);
    }

    /// <summary>Faults tests arm: <see cref="FaultKind.Delay"/>, <see cref="FaultKind.Status"/>, <see cref="FaultKind.Drop"/>, <see cref="FaultKind.NotJson"/>.</summary>
    public FaultSet Faults { get; } = new(FaultKind.Delay, FaultKind.Status, FaultKind.Drop, FaultKind.NotJson);

    public VersionPolicy Policy => Volatile.Read(ref policy);

    public GuestAccountStore Accounts => accounts;

    /// <summary>Replaces the version policy; the next version check is answered by it.</summary>
    public void SetPolicy(VersionPolicy newPolicy)
    {
        ArgumentNullException.ThrowIfNull(newPolicy);
        Volatile.Write(ref policy, newPolicy);
        Log($"policy: result={newPolicy.Result} serverVer={newPolicy.ServerVersionNum} cdnUrl={newPolicy.CdnUrl}");
    }

    protected override string Name => "game";

    protected override Task OnStartingAsync(CancellationToken cancellationToken) => accounts.LoadAsync(cancellationToken);

    protected override void MapEndpoints(WebApplication app)
    {
        app.MapPost("/", HandleAsync);
        app.MapGet("/", context => context.Response.WriteAsync("Game server: POST signed envelopes to this address.\n"));
    }

    async Task HandleAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        var (status, result, msgType) = await ServeAsync(context);
        Log($"msgType={(msgType?.ToString(CultureInfo.InvariantCulture) ?? "?")}{TypeName(msgType)} status={status} result={result} {watch.ElapsedMilliseconds}ms");
    }

    async Task<(int Status, string Result, int? MsgType)> ServeAsync(HttpContext context)
    {
        byte[] body;
        try
        {
            body = await ReadBodyAsync(context.Request, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            context.Response.StatusCode = e.StatusCode;
            return (e.StatusCode, "refused: " + e.Message, null);
        }

        var envelope = TryReadEnvelope(body, out var readError);
        var fault = Faults.Take("/", envelope?.msgType);
        if (fault is not null)
        {
            if (fault.Delay > TimeSpan.Zero)
                await Task.Delay(fault.Delay, context.RequestAborted);
            switch (fault.Kind)
            {
                case FaultKind.Status:
                    context.Response.StatusCode = fault.StatusCode;
                    if (fault.RetryAfterSeconds is { } retry)
                        context.Response.Headers.RetryAfter = retry.ToString(CultureInfo.InvariantCulture);
                    return (fault.StatusCode, "fault " + fault, envelope?.msgType);
                case FaultKind.Drop:
                    context.Abort();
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

        if (!EnvelopeSignature.IsValid(envelope))
        {
            await AnswerAsync(context, StatusCodes.Status403Forbidden, MsgType.commonError,
                new CommonProto.Response { msgType = envelope.msgType, resultType = BadSignature, errorMsg = "bad signature" });
            return (403, "refused: bad signature", envelope.msgType);
        }

        try
        {
            var result = (MsgType)envelope.msgType switch
            {
                MsgType.appOpenLog => await AppOpenAsync(context, Read<AppOpenProto.Request>(envelope)),
                MsgType.checkVersion => await CheckVersionAsync(context, Read<CheckVersionProto.Request>(envelope)),
                MsgType.auth => await LoginAsync(context, Read<AuthProto.Request>(envelope)),
                _ => null,
            };
            if (result is not null)
                return (200, result, envelope.msgType);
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

    async Task<string> AppOpenAsync(HttpContext context, AppOpenProto.Request report)
    {
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.appOpenLog, new AppOpenProto.Response { rt = 0 });
        return $"ok agent={report.agentId} platform={report.platform} version={report.version} os={report.osVersion}";
    }

    async Task<string> CheckVersionAsync(HttpContext context, CheckVersionProto.Request request)
    {
        var current = Policy;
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
        var login = await accounts.LoginAsync(GuestKey(request), context.RequestAborted);
        await AnswerAsync(context, StatusCodes.Status200OK, MsgType.auth,
            new AuthProto.Response { userId = login.UserId, token = login.Token, pwd = "", newplayer = login.NewPlayer });
        return $"ok userId={login.UserId} newplayer={login.NewPlayer}";
    }

    /// <summary>The facts that make a guest the same guest at its next login: its agent and the device's identifiers.</summary>
    internal static string GuestKey(AuthProto.Request request) =>
        string.Join('|', request.agentId.ToString(CultureInfo.InvariantCulture), request.mac ?? "", request.oaid ?? "", request.device ?? "");

    static T Read<T>(HttpMessage envelope) where T : class =>
        WireJson.Deserialize<T>(envelope.data!) ?? throw new JsonException("data is null");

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

    static async Task<byte[]> ReadBodyAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, cancellationToken);
        return buffer.ToArray();
    }

    static async Task AnswerAsync<T>(HttpContext context, int status, MsgType msgType, T record)
    {
        var envelope = EnvelopeSignature.Seal((int)msgType, WireJson.Serialize(record), DateTime.Now.Ticks);
        var bytes = Encoding.UTF8.GetBytes(WireJson.Serialize(envelope));
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    static string TypeName(int? msgType) =>
        msgType is { } value && Enum.IsDefined((MsgType)value) ? $"({(MsgType)value})" : "";
}
