using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Looks for due reminders once a second of real time while the game runs.</summary>
internal sealed class NotificationDelivery : EngineSystem
{
    private double _next;

    public override void LateUpdate()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (now < _next) return;
        _next = now + 1.0;
        LocalNotificationService.ShowDue();
    }
}
