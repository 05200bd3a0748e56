using Quenvale.Services.Notifications;

namespace Quenvale.Desktop;

/// <summary>
/// <c>quenvale notify --title T --body B</c>: shows one desktop notification and exits (0 shown,
/// 1 no notification service, 2 bad options). The reminders handed to the user's service manager
/// run this when they fall due.
/// </summary>
internal static class NotifyCommand
{
    public static int Run(string[] args, TextWriter stderr)
    {
        string? title = null, body = "";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--title": title = args[i + 1]; break;
                case "--body": body = args[i + 1]; break;
                default:
                    stderr.WriteLine($"quenvale notify: unknown option {args[i]}");
                    return 2;
            }
        }
        if (args.Length % 2 != 0 || string.IsNullOrEmpty(title))
        {
            stderr.WriteLine("quenvale notify: usage: quenvale notify --title TITLE [--body TEXT]");
            return 2;
        }
        using var bus = DBusNotificationBus.ForSession(EngagementServices.AppName);
        try
        {
            bus.NotifyAsync(title, body).GetAwaiter().GetResult();
            return 0;
        }
        catch (Exception e)
        {
            stderr.WriteLine("quenvale notify: the notification could not be shown: " + e.Message);
            return 1;
        }
    }
}
