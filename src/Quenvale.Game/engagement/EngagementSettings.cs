using FortuneWheel;
using Quenvale.Game.Engagement.Ads;
using Quenvale.Game.Engagement.Notifications;
using Quenvale.Services.Ads;
using Quenvale.Services.Notifications;

namespace Quenvale.Game.Engagement;

/// <summary>
/// The platform services of the wheel, the ads and the reminders, and their settings: filled by
/// the composition root (the window); absent in headless runs, which then have no ads and no reminders.
/// </summary>
public sealed class EngagementSettings
{
    /// <summary>The ad network; null: no advertising component is created.</summary>
    public IAdNetwork? AdNetwork { get; init; }

    /// <summary>The app's key and ad units.</summary>
    public AdSettings Ads { get; init; } = new();

    /// <summary>Where the wheel reads its pieces, draws spins and claims prizes.</summary>
    public IWheelService WheelService { get; init; } = new BackendWheelService();

    /// <summary>The desktop's notifications manager; null: no reminders are scheduled.</summary>
    public INotificationsManager? Notifications { get; init; }

    /// <summary>The reminders scheduled at each start (content data).</summary>
    public IReadOnlyList<PushNotification> Reminders { get; init; } = [];
}
