using Quenvale.BackendClient;
using Quenvale.Game.Content;
using Quenvale.Game.Engagement;
using Quenvale.Game.Engagement.Notifications;
using Quenvale.Host;
using Quenvale.Services.Ads;
using Quenvale.Services.Notifications;

namespace Quenvale.Desktop;

/// <summary>
/// The desktop's ads and reminders: the house-ad network (the service at <c>QUENVALE_ADS</c>, else
/// the game backend, which serves it), and desktop notifications over the session bus with
/// reminders handed to the user's systemd at exit. Disposing hands over the reminders still due.
/// </summary>
internal sealed class EngagementServices : IDisposable
{
    /// <summary>The environment variable naming the house-ad service's address.</summary>
    public const string AdsVariable = "QUENVALE_ADS";

    /// <summary>The application name the notification service shows.</summary>
    public const string AppName = "Quenvale";

    private readonly DesktopNotificationsManager _notifications;
    private readonly DBusNotificationBus _bus;

    private EngagementServices(EngagementSettings settings, DesktopNotificationsManager notifications, DBusNotificationBus bus)
    {
        Settings = settings;
        _notifications = notifications;
        _bus = bus;
    }

    /// <summary>What the scenes are given.</summary>
    public EngagementSettings Settings { get; }

    /// <summary>Builds the services; a wrong reminder file is logged and leaves the list empty.</summary>
    public static EngagementServices Create(GameHost host, GameContent content, BackendClientSettings backend, DebugLog log)
    {
        var adsAddress = Environment.GetEnvironmentVariable(AdsVariable);
        var network = new HouseAdNetwork(host, () => string.IsNullOrWhiteSpace(adsAddress) ? backend.BaseAddress?.ToString() : adsAddress);
        var bus = DBusNotificationBus.ForSession(AppName);
        var handOff = new SystemdReminderHandOff(Environment.ProcessPath ?? "quenvale");
        var notifications = new DesktopNotificationsManager(bus, handOff, TimeProvider.System, log);
        IReadOnlyList<PushNotification> reminders = [];
        try
        {
            reminders = ReminderList.Load(content.Directory);
        }
        catch (DataFileException e)
        {
            log.Error("The reminders cannot be read, none are scheduled: " + e.Message);
        }
        var settings = new EngagementSettings { AdNetwork = network, Notifications = notifications, Reminders = reminders };
        return new EngagementServices(settings, notifications, bus);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _notifications.Dispose();
        _bus.Dispose();
    }
}
