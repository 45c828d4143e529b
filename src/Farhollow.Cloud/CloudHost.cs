using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Farhollow.Cloud;

/// <summary>How to start the service: where it listens and which engine keeps its data.</summary>
public sealed class CloudHostOptions
{
    public const string PostgresVariable = "FARHOLLOW_CLOUD_POSTGRES";
    public const string AdminKeyVariable = "FARHOLLOW_CLOUD_ADMIN_KEY";
    public const string DatabaseVariable = "FARHOLLOW_CLOUD_DB";

    /// <summary>The address to listen on; port 0 takes a free one. Loopback unless told otherwise.</summary>
    public string Url { get; set; } = "http://127.0.0.1:0";

    /// <summary>The SQLite file (the default engine).</summary>
    public string? SqliteFile { get; set; }

    /// <summary>A PostgreSQL connection string; chosen over SQLite when set.</summary>
    public string? PostgresConnection { get; set; }

    public CloudOptions Service { get; set; } = new();

    public TimeProvider? Time { get; set; }

    /// <summary>The SQLite file of the default data folder, beside (not inside) the save folders.</summary>
    public static string DefaultSqliteFile(string dataFolder) => Path.Combine(dataFolder, "Cloud", "cloud.db");

    /// <summary>Options from the environment: the PostgreSQL string and the operator key.</summary>
    public static CloudHostOptions FromEnvironment(string defaultDataFolder)
    {
        var options = new CloudHostOptions
        {
            PostgresConnection = NullIfEmpty(Environment.GetEnvironmentVariable(PostgresVariable)),
            SqliteFile = NullIfEmpty(Environment.GetEnvironmentVariable(DatabaseVariable)) ?? DefaultSqliteFile(defaultDataFolder),
        };
        options.Service.AdminKey = NullIfEmpty(Environment.GetEnvironmentVariable(AdminKeyVariable));
        return options;
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    public ICloudStore CreateStore() =>
        PostgresConnection != null ? new PostgresCloudStore(PostgresConnection)
        : new SqliteCloudStore(SqliteFile ?? throw new InvalidOperationException("No SQLite file and no PostgreSQL connection given"), Time);
}

/// <summary>A running service: its address, its rules, and how to stop it.</summary>
public sealed class CloudHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private CloudHost(WebApplication app, CloudService service, Uri address)
    {
        this.app = app;
        Service = service;
        Address = address;
    }

    public Uri Address { get; }

    public CloudService Service { get; }

    public static async Task<CloudHost> StartAsync(CloudHostOptions options, CancellationToken ct = default)
    {
        var store = options.CreateStore();
        await store.InitializeAsync(ct).ConfigureAwait(false);
        var service = new CloudService(store, options.Service, options.Time);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        // The process's signals are its owner's (the game quits on them, the service's program
        // stops): the framework's console lifetime would take Ctrl+C and SIGTERM for itself and
        // stop the service alone, leaving the game running.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.Service.MaxFileBytes + 4096);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // Request lines carry paths, and paths carry backup codes: the framework logs only warnings and worse.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        CloudApi.Map(app, service);
        await app.StartAsync(ct).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new CloudHost(app, service, new Uri(address.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1")));
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await Service.Store.DisposeAsync().ConfigureAwait(false);
        }
    }
}

/// <summary>A host lifetime that leaves the process's signals to the program running the service.</summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

internal static class StopExtensions
{
    public static async Task StopAsync(this WebApplication app, TimeSpan grace)
    {
        using var timeout = new CancellationTokenSource(grace);
        await app.StopAsync(timeout.Token).ConfigureAwait(false);
    }
}
