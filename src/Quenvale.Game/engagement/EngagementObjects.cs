using Quenvale.Game.Engagement.Ads;
using Quenvale.Game.Engagement.Notifications;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Engagement;

/// <summary>
/// Adds the advertising component and the reminder scheduler to a scene, on top-level objects that
/// survive scene loads. Every scene gets them, so whichever scene the app starts in has them; the
/// first of each stays and later ones remove themselves.
/// </summary>
public static class EngagementObjects
{
    /// <summary>Adds the objects <paramref name="settings"/> has services for.</summary>
    public static void Add(Scene scene, EngagementSettings? settings)
    {
        if (settings is null) return;
        if (settings.AdNetwork is { } network)
        {
            scene.CreateObject("Advertising").AddComponent<HomeScreen>(h =>
            {
                h.Network = network;
                h.Settings = settings.Ads;
            });
        }
        if (settings.Notifications is { } manager)
        {
            scene.CreateObject("Reminders").AddComponent<PushNotificator>(p =>
            {
                p._notificationManager = manager;
                p._notifications = [.. settings.Reminders];
            });
        }
    }
}
