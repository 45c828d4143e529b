/*
 * Gives a test a D-Bus daemon apart from the desktop's own. The constructor writes a configuration
 * into a new folder, starts dbus-daemon on it and blocks until the daemon prints its address, so
 * Address can be used as soon as the object exists. Dispose ends the process before deleting the
 * folder that holds its socket.
 */
using System.Diagnostics;

/// <summary>
/// A session bus of the test's own: a dbus-daemon on a socket in a scratch folder, with no
/// services to start on demand, so a name is owned only when a test owns it. Stopped on dispose.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;

    public PrivateSessionBus()
    {
        Folder = Path.Combine(Path.GetTempPath(), "farhollow-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Folder);
        var config = Path.Combine(Folder, "bus.conf");
        // The listen entry names only a folder; the daemon picks the socket name itself, so the
        // full address is known only from its output. The policy lets any connection own any name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={Folder}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Without forking, the started process is the daemon itself, so Kill in Dispose reaches
        // it. The 1 is the file descriptor for the address: standard output, read below.
        foreach (var a in new[] { "--nofork", "--print-address=1", "--config-file=" + config }) start.ArgumentList.Add(a);
        try
        {
            daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("dbus-daemon is missing (scripts/setup.sh installs it): " + e.Message, e);
        }
        var line = daemon.StandardOutput.ReadLineAsync();
        // A daemon that exits early closes its output, which makes the line null and ends up here
        // as well as a timeout.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address: " + daemon.StandardError.ReadToEnd());
        }
        Address = line.Result.Trim();
    }

    public string Folder { get; }

    /// <summary>The bus address, as DBUS_SESSION_BUS_ADDRESS would give it.</summary>
    public string Address { get; } = "";

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited)
            {
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
