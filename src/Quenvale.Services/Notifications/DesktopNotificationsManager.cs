using System.Globalization;
using Quenvale.Host;

namespace Quenvale.Services.Notifications;

/// <summary>
/// The desktop's notifications manager. A reminder is shown by the desktop's notification service
/// at its time while the game runs (minimised or not); the ones still due when the game closes are
/// handed to the user's service manager, or dropped with a log line where there is none. Each
/// start replaces the reminders of the previous start.
/// </summary>
/// <remarks>
/// Times are read from <paramref name="clock"/> (tests pass a fake one). A notification service
/// that refuses or is absent is logged once, not on every reminder; the game never waits on it.
/// Thread-safe: timers fire on the thread pool, and the previous start's reminders are cancelled
/// there too (<see cref="Initialize"/> returns at once; <see cref="Dispose"/> waits for it).
/// </remarks>
public sealed class DesktopNotificationsManager(INotificationBus bus, IReminderHandOff handOff, TimeProvider clock, DebugLog log)
    : INotificationsManager, IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<Pending> _pending = [];
    private bool _busFailureLogged;
    private bool _closed;
    private Task _cancellingEarlier = Task.CompletedTask;

    /// <summary>Reminders not delivered yet.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock) return _pending.Count;
        }
    }

    /// <inheritdoc />
    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        if (bus.Unavailable is { } reason) LogBusFailureOnce(reason);
        // The reminders of the previous start were handed to the service manager when it closed. Cancelling them
        // runs a program and waits for it, which the game's start does not wait for; the exit's hand-off waits for it.
        _cancellingEarlier = Task.Run(CancelEarlier);
    }

    private void CancelEarlier()
    {
        try
        {
            if (!handOff.CancelAll()) log.Info("Reminders of an earlier start could not be cancelled: this session has no user service manager.");
        }
        catch (Exception e)
        {
            // On a thread of its own nothing else would report it; the game goes on either way.
            log.Error($"Reminders of an earlier start could not be cancelled: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <inheritdoc />
    public ScheduledNotification? CreateNotification() => new();

    /// <inheritdoc />
    public void Schedule(ScheduledNotification notification)
    {
        var pending = new Pending(notification, this);
        lock (_lock)
        {
            if (_closed) return;
            _pending.Add(pending);
        }
        var due = notification.DeliveryTime - clock.GetUtcNow();
        var timer = clock.CreateTimer(static state => ((Pending)state!).Owner.Deliver((Pending)state), pending,
            due < TimeSpan.Zero ? TimeSpan.Zero : due, Timeout.InfiniteTimeSpan);
        lock (_lock) pending.Timer = timer;
    }

    /// <summary>
    /// The game closes: every reminder not yet shown is handed to the service manager (at its
    /// remaining delay), or dropped with a log line when that is not possible.
    /// </summary>
    public void Dispose()
    {
        List<Pending> left;
        lock (_lock)
        {
            if (_closed) return;
            _closed = true;
            left = [.. _pending];
            _pending.Clear();
        }
        // Handed off only after the earlier start's reminders are gone, so the cancel cannot stop these.
        _cancellingEarlier.GetAwaiter().GetResult();
        var now = clock.GetUtcNow();
        for (var i = 0; i < left.Count; i++)
        {
            left[i].Timer?.Dispose();
            var n = left[i].Notification;
            if (handOff.HandOff(i + 1, n.DeliveryTime - now, n.Title, n.Body)) continue;
            log.Info($"The reminder \"{n.Title}\" due {n.DeliveryTime.ToString("u", CultureInfo.InvariantCulture)} was dropped: it falls due after the game closed and this session has no user service manager.");
        }
    }

    private void Deliver(Pending pending)
    {
        ITimer? timer;
        lock (_lock)
        {
            if (!_pending.Remove(pending)) return;
            timer = pending.Timer;
        }
        timer?.Dispose();
        _ = SendAsync(pending.Notification);
    }

    private async Task SendAsync(ScheduledNotification notification)
    {
        try
        {
            await bus.NotifyAsync(notification.Title, notification.Body);
        }
        catch (Exception e)
        {
            LogBusFailureOnce(e.Message);
        }
    }

    private void LogBusFailureOnce(string reason)
    {
        lock (_lock)
        {
            if (_busFailureLogged) return;
            _busFailureLogged = true;
        }
        log.Warning("Desktop notifications are unavailable, reminders are not shown: " + reason);
    }

    private sealed class Pending(ScheduledNotification notification, DesktopNotificationsManager owner)
    {
        public ScheduledNotification Notification { get; } = notification;
        public DesktopNotificationsManager Owner { get; } = owner;
        public ITimer? Timer;
    }
}
