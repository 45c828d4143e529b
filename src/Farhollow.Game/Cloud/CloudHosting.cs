using Farhollow.Cloud;

namespace Farhollow.Game.Cloud;

/// <summary>
/// Gives the game its cloud backend. With FARHOLLOW_CLOUD_URL the game talks to that service;
/// without it, the game hosts the service itself after the first frame, on a free loopback port,
/// with its SQLite file in the data folder (beside the save folders, never inside them).
/// </summary>
public sealed class CloudHosting : IFrameParticipant
{
    public const string UrlVariable = "FARHOLLOW_CLOUD_URL";

    private readonly TaskCompletionSource<Uri?> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HttpCloudBackend? backend;
    private Task<CloudHost?>? hosting;
    private string dataDir = "";
    private bool framed;

    public void Start(GameHost host)
    {
        dataDir = host.Options.DataDir;
        backend = new HttpCloudBackend(address.Task);
        CloudSettings.Backend = backend;
        var configured = Environment.GetEnvironmentVariable(UrlVariable);
        if (string.IsNullOrEmpty(configured)) return;
        if (Uri.TryCreate(configured, UriKind.Absolute, out var uri) && HttpCloudBackend.IsUsableAddress(uri))
        {
            address.TrySetResult(uri);
        }
        else
        {
            Util.ErrorLine(UrlVariable + " must be an https address, or http on this machine; the cloud stays off");
            address.TrySetResult(null);
        }
        framed = true;
    }

    public void Update(float deltaSeconds)
    {
        if (framed) return;
        framed = true;
        var options = new CloudHostOptions { SqliteFile = CloudHostOptions.DefaultSqliteFile(dataDir) };
        hosting = Task.Run(async () =>
        {
            try
            {
                var started = await CloudHost.StartAsync(options).ConfigureAwait(false);
                address.TrySetResult(started.Address);
                return started;
            }
            catch (Exception e)
            {
                Util.ErrorLine("The cloud service could not start: " + e.Message);
                address.TrySetResult(null);
                return null;
            }
        });
    }

    /// <summary>The in-process service's start, once begun (tests).</summary>
    internal Task<CloudHost?>? Hosting => hosting;

    public void Draw() { }

    public void Stop()
    {
        if (ReferenceEquals(CloudSettings.Backend, backend)) CloudSettings.Backend = null;
        backend?.Dispose();
        if (hosting == null) return;
        try
        {
            // The stop runs on a worker: started here, its awaits would come back to the main
            // thread's queue, which nothing pumps while this waits, and the quit would hang for
            // the whole wait with the service still running.
            if (hosting.Wait(TimeSpan.FromSeconds(5)) && hosting.Result is { } host
                && !Task.Run(() => host.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(5)))
                Util.WarningLog("The cloud service did not stop within 5 seconds");
        }
        catch (AggregateException e)
        {
            Util.WarningLog("The cloud service did not stop cleanly: " + e.InnerException?.Message);
        }
    }
}
