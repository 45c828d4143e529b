using Tmds.DBus.Protocol;

namespace Farhollow.Game.Platform;

/// <summary>
/// The desktop's notification server on the session bus (org.freedesktop.Notifications): the
/// three calls the game needs, on one connection.
/// </summary>
public sealed class NotificationBus : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The error the bus answers when nobody owns the name and nothing can start it.</summary>
    public const string ServiceUnknown = "org.freedesktop.DBus.Error.ServiceUnknown";

    private readonly DBusConnection connection;

    private NotificationBus(DBusConnection connection) => this.connection = connection;

    /// <summary>Connects to the bus at the address; fails with the connection's exception.</summary>
    public static async Task<NotificationBus> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new NotificationBus(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The optional features the server has, such as "body-markup".</summary>
    public Task<string[]> GetCapabilitiesAsync()
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "GetCapabilities", null, MessageFlags.None);
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadArrayOfString(), null);
    }

    /// <summary>Shows a notice; yields the id the server gave it.</summary>
    /// <param name="icon">The icon's file URI, or empty.</param>
    /// <param name="imagePath">The icon's file path for servers that read the image hint, or none.</param>
    public Task<uint> NotifyAsync(string appName, string icon, string summary, string body, string? imagePath)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString("farhollow");
        if (!string.IsNullOrEmpty(imagePath))
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(imagePath);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Closes a notice the server showed.</summary>
    public Task CloseAsync(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    /// <summary>Whether the failure means the bus itself is gone, so the next notice should connect again.</summary>
    public static bool IsConnectionLost(Exception e) => e is DBusConnectionException or ObjectDisposedException;

    /// <summary>Whether the failure means nobody serves notifications on the bus.</summary>
    public static bool IsNoServer(Exception e) =>
        e is DBusErrorReplyException reply && (reply.ErrorName == ServiceUnknown || reply.ErrorName == "org.freedesktop.DBus.Error.NameHasNoOwner");

    public void Dispose() => connection.Dispose();
}
