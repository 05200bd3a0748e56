using Quenvale.Host;

namespace Quenvale.Desktop.Links;

/// <summary>
/// The window command's link handling: the registration commands, the hand-off of a second launch
/// to the running game, and the running game's end of that channel.
/// </summary>
internal static class LinkCommands
{
    /// <summary>The option that registers the game as the handler of its links.</summary>
    public const string RegisterOption = "--register-url-handler";

    /// <summary>The option that removes that registration.</summary>
    public const string UnregisterOption = "--unregister-url-handler";

    /// <summary>Runs a registration command when <paramref name="args"/> is one; null otherwise (the exit code else).</summary>
    public static int? TryRunRegistration(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args is not [var only] || only is not (RegisterOption or UnregisterOption)) return null;
        var registration = UrlHandlerRegistration.ForSystem();
        var problem = only == RegisterOption ? registration.Register(UrlHandlerRegistration.CurrentCommand()) : registration.Unregister();
        if (problem is not null)
        {
            stderr.WriteLine("quenvale: " + problem + ".");
            return 1;
        }
        stdout.WriteLine(only == RegisterOption
            ? $"quenvale: {GameLink.Scheme}:// links now open the game ({registration.EntryPath})."
            : $"quenvale: {GameLink.Scheme}:// links no longer open the game.");
        return 0;
    }

    /// <summary>
    /// Hands the launch's link (or a request to come to the front) to a game already running on
    /// <paramref name="dataDirectory"/>; true when one took it, so this launch should end.
    /// </summary>
    public static bool HandedToRunningGame(string dataDirectory, string? link, TextWriter stdout, TextWriter stderr, out string? socketPath)
    {
        socketPath = InstanceChannel.SocketPath(dataDirectory, Environment.GetEnvironmentVariable, out var problem);
        if (socketPath is null)
        {
            stderr.WriteLine($"quenvale: links cannot reach this game while it runs: {problem}.");
            return false;
        }
        if (!InstanceChannel.TryHandOff(socketPath, link ?? "", out var refused))
        {
            if (refused) stderr.WriteLine("quenvale: the running game refused the link.");
            return refused;
        }
        stdout.WriteLine(link is null ? "quenvale: the game is already running; it was brought to the front." : "quenvale: the game is already running; it received the link.");
        return true;
    }

    /// <summary>Listens for later launches: their links reach the game as deep links on its main thread, and the window comes to the front.</summary>
    public static InstanceChannel? ListenForLaunches(string? socketPath, GameHost host)
    {
        if (socketPath is null) return null;
        var log = host.Log;
        var platform = host.Platform;
        var channel = InstanceChannel.Listen(socketPath,
            message => host.MainThread.Post(() =>
            {
                if (message.Length > 0) platform.DeepLinks.Deliver(message);
                platform.Window.BringToFront();
            }),
            why => host.MainThread.Post(() => log.Warning("A message from another launch was refused: " + why + ".")));
        if (channel is null) log.Warning("Another game started on the same data folder at the same time; links reach that one.");
        return channel;
    }
}
