using Farhollow.Cloud;

/// <summary>
/// A service to run the contract on: "fake" (the rules in memory, no HTTP), "sqlite" (the real
/// service on a loopback port over a temporary SQLite file) or "postgres" (the same over a fresh
/// database of the run's PostgreSQL server). Clients are installs with accounts of their own.
/// </summary>
public sealed class CloudWorld : IAsyncDisposable
{
    public static readonly TheoryData<string> Engines = new() { "fake", "sqlite", "postgres" };

    private readonly List<IDisposable> clients = new();
    private CloudHost? host;
    private string? folder;

    private CloudWorld(CloudService service, CloudHost? host, string? folder)
    {
        Service = service;
        this.host = host;
        this.folder = folder;
    }

    public CloudService Service { get; }

    public Uri? Address => host?.Address;

    public static async Task<CloudWorld> Open(string engine, CloudOptions? options = null, string? postgres = null)
    {
        options ??= new CloudOptions();
        switch (engine)
        {
            case "fake":
                return new CloudWorld(new CloudService(new MemoryCloudStore(), options), null, null);
            case "sqlite":
            {
                var folder = Path.Combine(Path.GetTempPath(), "farhollow-cloud-" + Guid.NewGuid().ToString("N"));
                var host = await CloudHost.StartAsync(new CloudHostOptions { SqliteFile = Path.Combine(folder, "cloud.db"), Service = options });
                return new CloudWorld(host.Service, host, folder);
            }
            case "postgres":
            {
                var reason = "";
                var connection = postgres ?? PostgresServer.NewDatabase(out reason);
                Skip.If(connection == null, reason);
                var host = await CloudHost.StartAsync(new CloudHostOptions { PostgresConnection = connection, Service = options });
                return new CloudWorld(host.Service, host, null);
            }
            default:
                throw new ArgumentException(engine);
        }
    }

    /// <summary>A new install, not signed in.</summary>
    public ICloudBackend Unsigned()
    {
        if (host == null) return new FakeCloudBackend(Service);
        var prefs = new MemoryPreferences();
        var backend = new HttpCloudBackend(host.Address, () => prefs) { ReconnectDelay = TimeSpan.FromMilliseconds(100) };
        clients.Add(backend);
        return backend;
    }

    /// <summary>A new install, signed in with its own anonymous account.</summary>
    public async Task<ICloudBackend> Client()
    {
        var client = Unsigned();
        Assert.True((await client.SignInAsync()).IsOk);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients) client.Dispose();
        if (host != null) await host.DisposeAsync();
        if (folder != null)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>Records a chat room's deliveries from a listener's worker threads.</summary>
public sealed class Deliveries
{
    private readonly List<CloudChild> children = new();

    public void Add(CloudChild child)
    {
        lock (children) children.Add(child);
    }

    public List<CloudChild> Snapshot()
    {
        lock (children) return children.ToList();
    }

    /// <summary>Waits until at least the count arrived (or fails), then a little longer for duplicates.</summary>
    public async Task<List<string>> Keys(int count, int settleMs = 300)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (Snapshot().Count < count && DateTime.UtcNow < end) await Task.Delay(20);
        await Task.Delay(settleMs);
        return Snapshot().Select(c => c.Key).ToList();
    }
}

public static class Records
{
    public static string Chat(string userId, string message = "hello", string monster = "1/Slime", long? postTime = null) =>
        "{\"messageKey\":\"\",\"userId\":\"" + userId + "\",\"name\":\"Ann [3]\",\"message\":\"" + message + "\",\"status\":\"\",\"monsterMasterName\":\"" + monster +
        "\",\"postTime\":" + (postTime ?? new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc).ToBinary()) + "}";

    public static string BackupEntry(string userId, string code) =>
        "{\"userId\":\"" + userId + "\",\"token\":\"" + code + "\",\"createdAt\":" + DateTime.UtcNow.ToBinary() + "}";

    public const string Room = "Chat_English_Map1";

    public static string NewUser() => Guid.NewGuid().ToString();
}
