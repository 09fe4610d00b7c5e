using System.Globalization;
using Engine.Services;

namespace MyGame.Notifications;

/// <summary>
/// Notifications on the phone: the maker's SDK keeps the schedule and shows them (also while the app is closed),
/// reached like every other SDK call through static calls on its Java class. Its answers come back as native
/// callbacks on the event bus: "nativeCallBackNotificationPermission|1" (or "|0") and
/// "nativeCallBackNotificationClick|{id}".
/// </summary>
public sealed class BridgeNotificationDelivery : INotificationDelivery, IDisposable
{
    public const string PermissionCallback = "nativeCallBackNotificationPermission";
    public const string ClickCallback = "nativeCallBackNotificationClick";

    private readonly List<Action<NotificationPermission>> waiting = new();
    private readonly Action<SdkEvent> listener;

    public BridgeNotificationDelivery()
    {
        listener = OnSdkEvent;
        if (!EventBus.IsInitialized)
        {
            EventBus.Initialize();
        }

        EventBus.AddListener(listener);
    }

    public string Name => "phone notifications";

    public bool SchedulesItself => true;

    public event Action<int>? Clicked;

    private static JavaClass Sdk => new(PlatformAPI_Android.g_javaClassAndroidApiSdk);

    public void CreateChannel(NotificationChannel channel) =>
        Sdk.CallStatic("CreateNotificationChannel", new object?[] { channel.Id, channel.Name, ((int)channel.Importance).ToString(CultureInfo.InvariantCulture) });

    /// <summary>Fire time in Unix milliseconds and repeat in whole seconds (null for none), as texts like every other SDK argument.</summary>
    public void Schedule(LocalNotification notification, NotificationChannel channel) =>
        Sdk.CallStatic("ScheduleNotification", new object?[]
        {
            notification.Id.ToString(CultureInfo.InvariantCulture),
            notification.Title,
            notification.Text,
            notification.FireTime.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
            notification.Repeat is { } r ? ((long)r.TotalSeconds).ToString(CultureInfo.InvariantCulture) : null,
            channel.Id,
            notification.Data,
        });

    /// <summary>The SDK shows what it keeps itself; nothing is shown from here.</summary>
    public void Show(LocalNotification notification, NotificationChannel channel)
    {
    }

    public void Cancel(int id) => Sdk.CallStatic("CancelNotification", new object?[] { id.ToString(CultureInfo.InvariantCulture) });

    public void RequestPermission(Action<NotificationPermission> answer)
    {
        waiting.Add(answer);
        Sdk.CallStatic("RequestNotificationPermission", Array.Empty<object?>());
    }

    public void Dispose()
    {
        if (EventBus.IsInitialized)
        {
            EventBus.RemoveListener(listener);
        }
    }

    private void OnSdkEvent(SdkEvent e)
    {
        if (e.data is not { Length: >= 2 } fields)
        {
            return;
        }

        if (fields[0] == PermissionCallback)
        {
            var result = fields[1] == "1" ? NotificationPermission.Granted : NotificationPermission.Denied;
            var answers = waiting.ToList();
            waiting.Clear();
            foreach (var answer in answers)
            {
                answer(result);
            }
        }
        else if (fields[0] == ClickCallback && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Clicked?.Invoke(id);
        }
    }
}
