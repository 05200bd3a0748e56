using Tmds.DBus.Protocol;

namespace Quenvale.Services.Notifications;

/// <summary>
/// Desktop notifications through the freedesktop Notifications interface on the session bus
/// (<c>org.freedesktop.Notifications</c>, method <c>Notify</c>). The bus is connected on the first
/// notification; no bus or no service makes that notification fail, and the next one tries again.
/// </summary>
/// <remarks>Thread-safe. Calls are sent without auto-start, so no service is launched on the user's behalf.</remarks>
public sealed class DBusNotificationBus(string? busAddress, string appName) : INotificationBus, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;

    /// <summary>The session bus of this login (the environment's <c>DBUS_SESSION_BUS_ADDRESS</c>).</summary>
    public static DBusNotificationBus ForSession(string appName) =>
        new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), appName);

    /// <inheritdoc />
    public string? Unavailable => string.IsNullOrWhiteSpace(busAddress) ? "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)" : null;

    /// <inheritdoc />
    public async Task NotifyAsync(string title, string body, CancellationToken cancellationToken = default)
    {
        var connection = await ConnectAsync(cancellationToken);
        try
        {
            await connection.CallMethodAsync(CreateNotify(connection, title, body), static (m, _) => m.GetBodyReader().ReadUInt32());
        }
        catch (DBusConnectionClosedException)
        {
            await DropAsync(connection);
            throw;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _connection?.Dispose();
        _gate.Dispose();
    }

    private async Task<DBusConnection> ConnectAsync(CancellationToken cancellationToken)
    {
        if (Unavailable is { } reason || busAddress is null) throw new InvalidOperationException(Unavailable);
        await _gate.WaitAsync(cancellationToken);
        try
        {
            if (_connection is { } live) return live;
            var connection = new DBusConnection(busAddress);
            try
            {
                await connection.ConnectAsync();
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            return _connection = connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task DropAsync(DBusConnection connection)
    {
        await _gate.WaitAsync();
        try
        {
            if (ReferenceEquals(_connection, connection)) _connection = null;
            connection.Dispose();
        }
        finally
        {
            _gate.Release();
        }
    }

    // The message writer cannot live across an await, so the call is built here.
    private MessageBuffer CreateNotify(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify",
            signature: "susssasa{sv}i", flags: MessageFlags.NoAutoStart);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["urgency"] = VariantValue.Byte(1) });
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
