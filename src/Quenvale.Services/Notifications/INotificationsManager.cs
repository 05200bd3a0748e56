namespace Quenvale.Services.Notifications;

/// <summary>A notification channel: its id, name and description.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One notification to deliver at <see cref="DeliveryTime"/>.</summary>
public sealed class ScheduledNotification
{
    /// <summary>The headline.</summary>
    public string Title { get; set; } = "";

    /// <summary>The body text.</summary>
    public string Body { get; set; } = "";

    /// <summary>When it is delivered.</summary>
    public DateTimeOffset DeliveryTime { get; set; }

    /// <summary>The small icon's resource name.</summary>
    public string SmallIcon { get; set; } = "";

    /// <summary>The large icon's resource name.</summary>
    public string LargeIcon { get; set; } = "";
}

/// <summary>The device's notifications manager: channels, then notifications scheduled for a time.</summary>
public interface INotificationsManager
{
    /// <summary>Sets up the channels; called once per start, before anything is scheduled.</summary>
    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>A new notification to fill in, or null when none can be made.</summary>
    ScheduledNotification? CreateNotification();

    /// <summary>Delivers <paramref name="notification"/> at its time.</summary>
    void Schedule(ScheduledNotification notification);
}
