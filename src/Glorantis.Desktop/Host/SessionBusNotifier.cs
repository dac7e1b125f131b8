using Glorantis.Engine;
using Tmds.DBus.Protocol;

namespace Glorantis.Desktop.Host;

/// <summary>
/// Desktop notifications through the session bus's notification service, where the session has a bus; without
/// one every call is a no-op and the game's banner is all the player sees. Calls never wait on the bus.
/// </summary>
internal sealed class SessionBusNotifier : IDesktopNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const int ExpireMilliseconds = 6000;

    private readonly DBusConnection? _connection;
    private readonly Task _connected = Task.CompletedTask;
    private int _failed;

    public SessionBusNotifier()
    {
        var address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return;
        _connection = new DBusConnection(address);
        _connected = _connection.ConnectAsync().AsTask();
    }

    public void Show(string title, string body)
    {
        if (_connection is null || Volatile.Read(ref _failed) != 0) return;
        _ = Post(title, body);
    }

    private async Task Post(string title, string body)
    {
        try
        {
            await _connected.ConfigureAwait(false);
            await _connection!.CallMethodAsync(Notify(title, body), static (m, _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or InvalidOperationException or IOException)
        {
            // One line, once: a session without the service is normal.
            if (Interlocked.Exchange(ref _failed, 1) == 0) Log.Message("desktop notifications unavailable: " + e.Message);
        }
    }

    private MessageBuffer Notify(string title, string body)
    {
        using var writer = _connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString("Glorantis");
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        var actions = writer.WriteArrayStart(DBusType.String);
        writer.WriteArrayEnd(actions);
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(ExpireMilliseconds);
        return writer.CreateMessage();
    }

    public void Dispose() => _connection?.Dispose();
}
