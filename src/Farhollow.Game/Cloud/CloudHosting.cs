using Farhollow.Cloud;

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

    public void Draw() { }

    public void Stop()
    {
        if (ReferenceEquals(CloudSettings.Backend, backend)) CloudSettings.Backend = null;
        backend?.Dispose();
        if (hosting == null) return;
        try
        {
            if (hosting.Wait(TimeSpan.FromSeconds(5)) && hosting.Result is { } host)
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Util.WarningLog("The cloud service did not stop cleanly: " + e.InnerException?.Message);
        }
    }
}
