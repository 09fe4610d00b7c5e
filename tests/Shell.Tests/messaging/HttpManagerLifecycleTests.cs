/*
 * Covers the channel's life without any network: creation, destruction, queueing and the
 * publishing of replies. The channel lives in the engine's world and the event bus is static, so
 * every test begins with a new EngineLoop and a reset bus. Nothing advances until a test steps the
 * loop, which lets it look at the queues between SendObject and the first frame.
 */
using Engine;
using Engine.Services;
using MyGame.Http;

namespace Shell.Tests.Messaging;

/// <summary>Creating the channel, its object, and what happens to messages without one.</summary>
public sealed class HttpManagerLifecycleTests : IDisposable
{
    /// <summary>
    /// Creating a loop starts a new world, which also removes a channel left by an earlier test.
    /// </summary>
    private readonly EngineLoop loop = new();

    public HttpManagerLifecycleTests()
    {
        EventBus.Reset();
        EventBus.Initialize();
    }

    public void Dispose() => EventBus.Reset();

    [Fact]
    public void InitCreatesOnePersistentChannelObjectWithAnEmptyAddress()
    {
        HttpManager.Init();
        var channel = HttpManager.Instance;
        // A second Init must keep the existing channel; the checks below compare the instance and
        // count the objects.
        HttpManager.Init();

        Assert.NotNull(channel);
        Assert.Same(channel, HttpManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<HttpManager>(includeInactive: true));
        Assert.Equal("[HttpManager]", channel!.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, channel.SceneObject.Scene);
        Assert.Equal("", channel.requestUrl);

        HttpManager.InitAddress("http://127.0.0.1:1/");
        Assert.Equal("http://127.0.0.1:1/", channel.requestUrl);
    }

    [Fact]
    public void WithoutAChannelMessagesAreDroppedSilently()
    {
        var heard = 0;
        EventBus.AddListener<HttpResponseError>(_ => heard++);
        EventBus.AddListener<HttpMessage>(_ => heard++);

        HttpManager.InitAddress("http://127.0.0.1:1/");
        HttpManager.SendObject(MsgType.checkVersion, new CheckVersionProto.Request());
        // Three frames give a wrongly queued message or error the chance to reach the listeners
        // before the count is checked.
        loop.Run(3, 1f / 60f);

        Assert.Null(HttpManager.Instance);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void ChannelIsGoneWithItsObjectAndWithANewWorld()
    {
        HttpManager.Init();
        EngineObject.DestroyImmediate(HttpManager.Instance!.SceneObject);
        Assert.Null(HttpManager.Instance);

        HttpManager.Init();
        Assert.NotNull(HttpManager.Instance);
        // Nothing is destroyed explicitly here: a new loop replaces the world, and the static
        // Instance must not go on naming a channel of the old one.
        _ = new EngineLoop();
        Assert.Null(HttpManager.Instance);
    }

    [Fact]
    public void EnvelopeIsSignedAndQueuedNotSentBeforeTheNextFrame()
    {
        HttpManager.Init();
        LocalClock.Ticks = () => 42;
        try
        {
            HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Response { rt = 5 });
        }
        finally
        {
            // The clock is static, so it is restored even if SendObject throws. Since this happens
            // before the assertions, a queued stamp of 42 also proves that the time was taken
            // during SendObject.
            LocalClock.Reset();
        }

        var channel = HttpManager.Instance!;
        var queued = Assert.Single(channel.waitingForSend);
        Assert.Null(channel.sendingMessage);
        Assert.Equal((3, """{"rt":5}""", 42L), (queued.msgType, queued.data, queued.ts));
        Assert.Equal(MyGame.CTools.Md5Hash("""{"rt":5}42"""), queued.sign);
    }

    [Fact]
    public void QueuedRepliesArePublishedOnePerFrameInOrderAndAnEmptyOneSpendsItsFrame()
    {
        HttpManager.Init();
        var channel = HttpManager.Instance!;
        var heard = new List<(long Frame, object Item)>();
        EventBus.AddListener<HttpMessage>(m => heard.Add((Clock.FrameCount, m)));
        EventBus.AddListener<HttpResponseError>(e => heard.Add((Clock.FrameCount, e)));
        var first = new HttpMessage { msgType = 3 };
        var last = new HttpResponseError(4, 2, "0");
        channel.receivedData.Enqueue(first);
        // Null is what an empty answer body leaves in the queue.
        channel.receivedData.Enqueue(null);
        channel.receivedData.Enqueue(last);

        loop.Step(1f / 60f);
        var firstFrame = Clock.FrameCount;
        // More frames than the two remaining entries need, so an item published twice would show
        // up as well.
        loop.Run(4, 1f / 60f);

        // With the first reply in frame n, the null uses up frame n + 1 without an event, and the
        // error follows in n + 2.
        Assert.Equal(new (long, object)[] { (firstFrame, first), (firstFrame + 2, last) }, heard);
    }
}
