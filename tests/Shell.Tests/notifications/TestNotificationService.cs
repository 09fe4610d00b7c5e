using System.Collections.Concurrent;
using MyGame.Notifications;
using Tmds.DBus.Protocol;

namespace Shell.Tests.Notifications;

/// <summary>
/// A small freedesktop notification service of the test's own on a bus: it records what it is asked, numbers the
/// notifications from 41 up, and can send the click (ActionInvoked) and close signals a desktop would send.
/// </summary>
internal sealed class TestNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private uint nextId = 41;

    private TestNotificationService(DBusConnection connection) => this.connection = connection;

    public string Path => FreedesktopNotifications.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>Each Notify call: service id, app name, replaces id, summary, body, actions, urgency hint.</summary>
    public BlockingCollection<(uint Id, string App, uint Replaces, string Summary, string Body, string[] Actions, byte Urgency)> Notified { get; } = new();

    public BlockingCollection<uint> Closed { get; } = new();

    /// <summary>When set, Notify answers with this D-Bus error instead of an id.</summary>
    public string? RefuseWith { get; set; }

    /// <summary>
    /// When set, a Notify call is recorded at once but answered only once this completes: what a busy desktop does,
    /// and the window in which the game can change its mind.
    /// </summary>
    public Task? HoldAnswersUntil { get; set; }

    public static Task<TestNotificationService> StartAsync(string address) => Task.Run(() => StartCoreAsync(address));

    private static async Task<TestNotificationService> StartCoreAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new TestNotificationService(connection);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotifications.ServiceName);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != FreedesktopNotifications.InterfaceName)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        switch (request.MemberAsString)
        {
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString("test-notifier");
                writer.WriteString("tests");
                writer.WriteString("1.0");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }

            case "Notify":
            {
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                var replaces = reader.ReadUInt32();
                reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var urgency = hints.TryGetValue("urgency", out var u) ? u.GetByte() : (byte)255;
                var id = replaces != 0 ? replaces : nextId++;
                var refusal = RefuseWith;
                if (HoldAnswersUntil is { } release)
                {
                    Notified.Add((id, app, replaces, summary, body, actions, urgency));
                    context.DisposesAsynchronously = true;
                    _ = release.ContinueWith(_ =>
                    {
                        using (context)
                        {
                            Answer(context, id, refusal);
                        }
                    }, TaskScheduler.Default);
                    break;
                }

                Answer(context, id, refusal);
                if (refusal is null)
                {
                    Notified.Add((id, app, replaces, summary, body, actions, urgency));
                }

                break;
            }

            case "CloseNotification":
            {
                var id = request.GetBodyReader().ReadUInt32();
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                Closed.Add(id);
                SendClosed(id, 3);
                break;
            }

            default:
                context.ReplyUnknownMethodError();
                break;
        }

        return ValueTask.CompletedTask;
    }

    private static void Answer(MethodContext context, uint id, string? refusal)
    {
        if (refusal is not null)
        {
            context.ReplyError(refusal, "refused by the test");
            return;
        }

        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(id);
        context.Reply(writer.CreateMessage());
    }

    /// <summary>What a desktop sends when the player clicks the notification's body: the action, then the close.</summary>
    public void Click(uint id, string action = FreedesktopNotifications.DefaultAction)
    {
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteSignalHeader(null, Path, FreedesktopNotifications.InterfaceName, "ActionInvoked", "us");
            writer.WriteUInt32(id);
            writer.WriteString(action);
            connection.TrySendMessage(writer.CreateMessage());
        }

        SendClosed(id, 2);
    }

    public void Dispose() => connection.Dispose();

    private void SendClosed(uint id, uint reason)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, FreedesktopNotifications.InterfaceName, "NotificationClosed", "uu");
        writer.WriteUInt32(id);
        writer.WriteUInt32(reason);
        connection.TrySendMessage(writer.CreateMessage());
    }
}
