using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Services.Notifications;

namespace Quenvale.Game.Engagement.Notifications;

/// <summary>
/// Schedules the reminder list each time the app starts: one channel, then one notification per
/// entry, delivered its number of hours after the start. The first notificator of a run does
/// this; its object survives scene loads, and a later one schedules nothing.
/// </summary>
/// <remarks>What happens to the reminders of an earlier start is the notifications manager's choice (the desktop's replaces them). Main thread only.</remarks>
public sealed class PushNotificator : Component
{
    /// <summary>The one channel.</summary>
    public static readonly NotificationChannel Channel = new("testChannel", "TEST 1", "TEXT TEsT 1");

    /// <summary>The small icon's resource name.</summary>
    public const string SmallIcon = "icon_0";

    /// <summary>The large icon's resource name.</summary>
    public const string LargeIcon = "icon_1";

    /// <summary>The first notificator of the current host, or null.</summary>
    public static PushNotificator? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<PushNotificator>>().Value;

    /// <summary>The reminders (content data).</summary>
    public List<PushNotification> _notifications = [];

    /// <summary>The notifications manager.</summary>
    public INotificationsManager? _notificationManager;

    /// <summary>The device's calendar clock; delivery times are its local time plus each delay.</summary>
    public TimeProvider CalendarClock = TimeProvider.System;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var slot = Host.Session.Get<LiveInstance<PushNotificator>>();
        if (slot.Value is null)
        {
            slot.Value = this;
            Schedule();
        }
        Host.Scenes.KeepAcrossLoads(SceneObject);
    }

    private void Schedule()
    {
        if (_notificationManager is not { } manager) return;
        manager.Initialize([Channel]);
        var now = CalendarClock.GetLocalNow();
        foreach (var entry in _notifications)
        {
            if (manager.CreateNotification() is not { } notification) continue;
            notification.Title = entry.Title;
            notification.Body = entry.MessageText;
            notification.DeliveryTime = now.AddHours(entry.DelayTime);
            notification.SmallIcon = SmallIcon;
            notification.LargeIcon = LargeIcon;
            manager.Schedule(notification);
        }
    }
}
