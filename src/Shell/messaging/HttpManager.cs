using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;
using Engine.Web;

namespace MyGame.Http;

/// <summary>
/// The one channel to the game server: records go out as signed envelopes, one request at a time, and every
/// envelope comes back as one answer or one error, published on the event bus one per frame.
/// </summary>
public class HttpManager : Behaviour
{
    /// <summary>The header value the server expects, exactly as written (no media-type prefix).</summary>
    public const string ContentType = "x-www-form-urlencoded";

    /// <summary>
    /// Seconds a request may take from connection to last byte. Envelopes go out one at a time, so a request that
    /// never ended would hold back all later traffic; past this it fails as a connection error.
    /// </summary>
    public const double RequestTimeoutSeconds = 30;

    /// <summary>msgType of an error that no envelope in flight can own.</summary>
    internal const int NoMessageType = -999;

    // Read only through Instance: a new world destroys the old channel's object, so a stale one is never used.
    private static HttpManager? _Instance;

    internal readonly Queue<HttpMessage> waitingForSend = new();
    internal readonly Queue<object?> receivedData = new();
    internal HttpMessage? sendingMessage;
    internal string requestUrl = "";
    internal double timeoutSeconds = RequestTimeoutSeconds;

    /// <summary>The channel once <see cref="Init"/> ran; null before, and after its object was destroyed.</summary>
    public static HttpManager? Instance => EngineObject.IsAlive(_Instance) ? _Instance : null;

    /// <summary>Creates the channel on its own persistent object "[HttpManager]"; nothing when it exists.</summary>
    public static void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        var holder = new SceneObject("[HttpManager]");
        _Instance = holder.AddComponent<HttpManager>();
        SceneObject.DontDestroyOnLoad(holder);
    }

    /// <summary>Sets the address every envelope is posted to; nothing without a channel.</summary>
    public static void InitAddress(string url)
    {
        var channel = Instance;
        if (channel is not null)
        {
            // A null address would throw inside the frame with the envelope already in flight, stopping the queue.
            channel.requestUrl = url ?? "";
        }
    }

    /// <summary>Wraps the record's JSON text in a signed envelope and queues it; dropped without a channel.</summary>
    public static void SendObject(MsgType msgType, object obj)
    {
        var channel = Instance;
        if (channel is null)
        {
            return;
        }

        var data = Json.ToJson(obj);
        var ts = LocalClock.Ticks();
        var message = new HttpMessage
        {
            msgType = (int)msgType,
            data = data,
            ts = ts,
            sign = CTools.Md5Hash(data + ts.ToString(CultureInfo.InvariantCulture)),
        };
        channel.SendObject(message);
    }

    protected virtual void SendObject(HttpMessage message)
    {
        waitingForSend.Enqueue(message);
    }

    protected virtual void SendToServer(object obj)
    {
        var body = Encoding.UTF8.GetBytes(Json.ToJson(obj));
        StartRoutine(Send(body));
    }

    protected override void Update()
    {
        if (receivedData.Count > 0)
        {
            var item = receivedData.Dequeue();
            if (item is not null)
            {
                EventBus.Publish(item);
            }
        }

        if (sendingMessage is null && waitingForSend.Count > 0)
        {
            sendingMessage = waitingForSend.Dequeue();
            SendToServer(sendingMessage);
        }
    }

    protected override void OnDestroy()
    {
        if (_Instance == this)
        {
            _Instance = null;
        }
    }

    private IEnumerator Send(byte[] body)
    {
        var request = WebRequest.Post(requestUrl, body);
        request.SetRequestHeader("Content-Type", ContentType);
        request.TimeoutSeconds = timeoutSeconds;
        yield return request.Send();

        try
        {
            Receive(request);
        }
        finally
        {
            request.Dispose();
            sendingMessage = null;
        }
    }

    private void Receive(WebRequest request)
    {
        switch (request.Result)
        {
            case WebRequestResult.Success:
                ReceiveAnswer(request);
                break;
            case WebRequestResult.InProgress:
                Log.Info("send bytes in progress");
                break;
            default:
                QueueError(request.Result, request.ResponseCode);
                Log.Error("get http response error!");
                Log.Info("http request failed: " + request.Error);
                break;
        }
    }

    private void ReceiveAnswer(WebRequest request)
    {
        HttpMessage? answer;
        try
        {
            answer = Json.FromJson<HttpMessage>(request.DownloadedText);
        }
        catch (JsonFormatException e)
        {
            // The server did answer, but with something that is not an envelope: the caller still gets its one
            // reply per envelope, and the queue goes on.
            QueueError(WebRequestResult.DataProcessingError, request.ResponseCode);
            Log.Error("get http response error!");
            Log.Info("http answer is not an envelope: " + e.Message);
            return;
        }

        // An empty body reads as no envelope; it is queued as such and the dispatch skips it.
        receivedData.Enqueue(answer);
    }

    private void QueueError(WebRequestResult outcome, long responseCode)
    {
        var code = responseCode.ToString(CultureInfo.InvariantCulture);
        var error = sendingMessage is { } failed
            ? new HttpResponseError(failed.msgType, (int)outcome, code)
            : new HttpResponseError(NoMessageType, (int)outcome, code + "Unexpected error!");
        receivedData.Enqueue(error);
    }
}
