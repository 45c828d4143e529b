using System.Net.Sockets;
using Farhollow.Game;
using Farhollow.Cloud;
using Farhollow.Game.Cloud;

/// <summary>The cloud service the game starts for itself, stopped as the game quits.</summary>
public sealed class CloudHostingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "farhollow-test-" + Guid.NewGuid().ToString("N"));
    private readonly string? configured = Environment.GetEnvironmentVariable(CloudHosting.UrlVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(CloudHosting.UrlVariable, configured);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static CloudHost Started(MainThreadDispatcher dispatcher, CloudHosting hosting)
    {
        Assert.True(dispatcher.RunUntil(hosting.Hosting!, TimeSpan.FromSeconds(30)), "the service did not start");
        return hosting.Hosting!.Result ?? throw new InvalidOperationException("the service could not start");
    }

    [Fact]
    public void The_service_stops_at_quit_on_the_main_thread_whose_queue_no_longer_runs()
    {
        Environment.SetEnvironmentVariable(CloudHosting.UrlVariable, null);
        Directory.CreateDirectory(folder);
        using var host = new GameHost(GameOptions.Parse(new[] { "--data-dir", folder }));
        var dispatcher = MainThreadDispatcher.Install();
        try
        {
            var hosting = new CloudHosting();
            hosting.Start(host);
            hosting.Update(0.03f);
            var address = Started(dispatcher, hosting).Address;

            // The quit: the frame loop has ended, so nothing pumps the main thread's queue. A stop
            // that left its work there waited out its time, the service half stopped.
            hosting.Stop();
            Assert.Equal(0, dispatcher.Pending);

            using var client = new TcpClient();
            Assert.ThrowsAny<SocketException>(() => client.Connect(address.Host, address.Port));
        }
        finally
        {
            MainThreadDispatcher.Uninstall(dispatcher);
        }
    }
}
