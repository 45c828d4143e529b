/*
 * Stands in for the desktop's notification service on D-Bus, so a test can see what was sent and
 * decide when it is answered. Start connects, registers the handler and claims the bus name; from
 * then on the connection passes each request to HandleMethodAsync. Requests are handled while the
 * test reads Notices and Closed, so the lists and the id counter share one lock and the properties
 * hand out copies.
 */
using Tmds.DBus.Protocol;

/// <summary>
/// A notification server for tests: owns org.freedesktop.Notifications on a bus, answers
/// GetCapabilities with the capabilities it is given, and records every notice and close.
/// </summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    public sealed record Notice(uint Id, string AppName, string Icon, string Summary, string Body, Dictionary<string, string> Hints);

    private readonly object gate = new();
    private readonly List<Notice> notices = new();
    private readonly List<uint> closed = new();
    private readonly string[] capabilities;
    private readonly DBusConnection connection;
    /// <summary>
    /// Raised before use, so the first notice gets id 1 and the second 2.
    /// </summary>
    private uint lastId;

    private FakeNotificationServer(DBusConnection connection, string[] capabilities)
    {
        this.connection = connection;
        this.capabilities = capabilities;
    }

    /// <summary>Connects to the bus and takes the name (off the caller's context, so a test thread may wait for it).</summary>
    public static FakeNotificationServer Start(string address, params string[] capabilities)
    {
        var start = Task.Run(async () =>
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new FakeNotificationServer(connection, capabilities);
            // The handler goes in before the name is requested: once the name is owned a client
            // may call at once, and that call must find it.
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
            return server;
        });
        if (!start.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the fake notification server did not start");
        return start.Result;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public List<Notice> Notices { get { lock (gate) return notices.ToList(); } }

    public List<uint> Closed { get { lock (gate) return closed.ToList(); } }

    /// <summary>While set, Notify is answered only once this completes (a slow server).</summary>
    public TaskCompletionSource? Hold { get; set; }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(capabilities);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "Notify":
            {
                // The reader only moves forward, so the arguments must be read in the order of the
                // Notify signature; the replaced id and the actions are read only to step past
                // them. A call that asks to replace a notice still gets a new id.
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue()
                    .ToDictionary(h => h.Key, h => h.Value.Type == VariantValueType.String ? h.Value.GetString() : h.Value.ToString());
                reader.ReadInt32();
                uint id;
                lock (gate)
                {
                    id = ++lastId;
                    notices.Add(new Notice(id, app, icon, summary, body, hints));
                }
                void Answer()
                {
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                // The notice is already recorded, so a test can see it in Notices while the sender
                // still waits. Hold is read once; changing it later does not affect this call.
                if (Hold is { } hold)
                {
                    // Without this the context would be disposed when the method returns, before
                    // Answer could use it. The continuation disposes it instead, and runs even if
                    // the held task is cancelled or faulted.
                    context.DisposesAsynchronously = true;
                    hold.Task.ContinueWith(_ => { Answer(); context.Dispose(); }, TaskScheduler.Default);
                }
                else Answer();
                break;
            }
            case "CloseNotification":
            {
                // Ids are kept in order of arrival with no check against the notices sent, so
                // unknown or repeated ids show up too.
                var id = request.GetBodyReader().ReadUInt32();
                lock (gate) closed.Add(id);
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose() => connection.Dispose();
}
