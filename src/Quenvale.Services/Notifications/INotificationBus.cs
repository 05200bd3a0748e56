namespace Quenvale.Services.Notifications;

/// <summary>The desktop's notification service: shows one notification now.</summary>
public interface INotificationBus
{
    /// <summary>Why no notification can be shown at all (no session bus), or null when it may work.</summary>
    string? Unavailable { get; }

    /// <summary>Shows a notification; fails (the task faults) when the service refuses or is absent.</summary>
    Task NotifyAsync(string title, string body, CancellationToken cancellationToken = default);
}

/// <summary>
/// Hands reminders that fall due after the game has closed to the user's service manager.
/// Every reminder of one start shares a name prefix, so the next start can replace them all.
/// </summary>
public interface IReminderHandOff
{
    /// <summary>Cancels every reminder handed off by an earlier start; false when there is no service manager.</summary>
    bool CancelAll();

    /// <summary>Has the reminder shown after <paramref name="delay"/>; false when it could not be handed off.</summary>
    bool HandOff(int number, TimeSpan delay, string title, string body);
}
