/*
 * Gives a test a real D-Bus daemon in a temporary folder, apart from the desktop's own bus.
 * StartAsync writes the configuration, starts the daemon, reads its address from standard output
 * and connects; if asked, it also registers a NotificationListener under the notification
 * service's name. Code under test connects to Address, and its Notify calls come out of the
 * listener's Received channel. DisposeAsync takes it all down again and deletes the folder.
 */
using System.Diagnostics;
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Quenvale.Desktop.Tests.Notifications;

/// <summary>
/// A session bus of the test's own (dbus-daemon with a minimal configuration: nothing can be
/// activated), and a listener that owns the notification service's name and records every
/// notification it is sent.
/// </summary>
internal sealed class PrivateSessionBus : IAsyncDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;
    private readonly DBusConnection _listenerConnection;

    private PrivateSessionBus(Process daemon, string folder, string address, DBusConnection listenerConnection, NotificationListener listener)
    {
        _daemon = daemon;
        _folder = folder;
        Address = address;
        _listenerConnection = listenerConnection;
        Listener = listener;
    }

    public string Address { get; }

    public NotificationListener Listener { get; }

    public static async Task<PrivateSessionBus> StartAsync(bool withListener = true)
    {
        var folder = Directory.CreateTempSubdirectory("quenvale-bus-").FullName;
        var config = Path.Combine(folder, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir={folder}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        // --nofork keeps the daemon in the started process, so the Process object can later kill
        // it. --print-address=1 writes the address to descriptor 1, the redirected standard
        // output.
        var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // The daemon chooses its socket name inside the folder, so the address is known only from
        // this line. Reading it also makes the start wait until the daemon has set up its address.
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var listener = new NotificationListener();
        // The handler is added before the name is requested, so a client that finds the name owned
        // also finds it answered. Without a listener the connection stays open but the name has no
        // owner, and the bus cannot activate one.
        if (withListener)
        {
            connection.AddMethodHandler(listener);
            await connection.RequestNameAsync("org.freedesktop.Notifications");
        }
        return new PrivateSessionBus(daemon, folder, address, connection, listener);
    }

    public ValueTask DisposeAsync()
    {
        // The order matters: the client leaves first, then the daemon is killed and waited for,
        // and only then is the folder deleted that holds its socket and configuration.
        _listenerConnection.Dispose();
        _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}

/// <summary>The notification service as a test sees it: every Notify call's summary and body, in order.</summary>
internal sealed class NotificationListener : IPathMethodHandler
{
    /// <summary>
    /// Incremented before use, so the first notification gets id 1; the notification specification
    /// does not allow 0 as an id.
    /// </summary>
    private uint _lastId;

    public Channel<(string Title, string Body)> Received { get; } = Channel.CreateUnbounded<(string, string)>();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The signature is that of the standard Notify call: application name, replaced id, icon,
        // summary, body, actions, hints and timeout. Any other member or signature gets an
        // unknown-method error.
        if (request.MemberAsString == "Notify" && request.SignatureAsString == "susssasa{sv}i")
        {
            var reader = request.GetBodyReader();
            // D-Bus arguments can only be read in sequence, so the name, the replaced id and the
            // icon are read and discarded to reach the summary. What follows the body is left
            // unread.
            reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            var title = reader.ReadString();
            var body = reader.ReadString();
            // Queued before the reply goes out, so a sender that has its answer can rely on the
            // notification having been recorded.
            Received.Writer.TryWrite((title, body));
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(Interlocked.Increment(ref _lastId));
            context.Reply(writer.CreateMessage());
        }
        else
        {
            context.ReplyUnknownMethodError();
        }
        return default;
    }
}
