using Engine;

namespace MyGame.Notifications;

/// <summary>Checks the schedule once per frame, on the main thread like everything the game's code sees.</summary>
internal sealed class NotificationTicker : Behaviour
{
    protected override void Update() => LocalNotifications.Update();
}
