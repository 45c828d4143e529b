using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// A real NTP server for the tests: chronyd on 127.0.0.1 with a port of our choosing, serving
/// its own clock (it never touches the system clock). Null when chronyd is missing or cannot start.
/// </summary>
public sealed class ChronyServer : IDisposable
{
    private readonly Process process;
    private readonly DirectoryInfo folder;

    public int Port { get; }
    public string Endpoint => "127.0.0.1:" + Port;

    private ChronyServer(Process process, DirectoryInfo folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    /// <summary>
    /// The chronyd to run: FARHOLLOW_CHRONYD, else the one scripts/setup.sh took out of Debian's
    /// package into the checkout's .cache/chrony (the package itself is never installed), else
    /// an installed one.
    /// </summary>
    public static string? Executable()
    {
        var named = Environment.GetEnvironmentVariable("FARHOLLOW_CHRONYD");
        if (!string.IsNullOrEmpty(named) && File.Exists(named)) return named;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var extracted = Path.Combine(dir.FullName, ".cache", "chrony", "usr", "sbin", "chronyd");
            if (File.Exists(extracted)) return extracted;
        }
        foreach (var candidate in new[] { "/usr/sbin/chronyd", "/usr/bin/chronyd", "/sbin/chronyd" })
        {
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The folders of libraries taken out of packages beside an extracted chronyd.</summary>
    private static string LibraryPath(string executable)
    {
        var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(executable)!, "..", ".."));
        var triplet = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.Arm64 => "aarch64-linux-gnu",
            _ => "x86_64-linux-gnu",
        };
        return string.Join(':', new[] { Path.Combine(root, "usr", "lib", triplet), Path.Combine(root, "lib", triplet) }.Where(Directory.Exists));
    }

    /// <summary>Starts chronyd and waits until it answers; null (with the reason) when it cannot.</summary>
    public static ChronyServer? TryStart(out string reason)
    {
        var executable = Executable();
        if (executable == null)
        {
            reason = "no chronyd (scripts/setup.sh takes one out of Debian's chrony package into .cache/chrony)";
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("farhollow-chrony-");
        // chronyd drops to its own user after start; let it write its files there.
        if (!OperatingSystem.IsWindows()) try { File.SetUnixFileMode(folder.FullName, (UnixFileMode)0x1FF); } catch (IOException) { }
        var port = FreeUdpPort();
        var config = Path.Combine(folder.FullName, "chrony.conf");
        File.WriteAllLines(config, new[]
        {
            "port " + port,
            "bindaddress 127.0.0.1",
            "allow 127.0.0.1",
            "local stratum 10",
            "cmdport 0",
            // No command socket either: it would need a folder of the package under /run.
            "bindcmdaddress /",
            "driftfile " + Path.Combine(folder.FullName, "drift"),
            "pidfile " + Path.Combine(folder.FullName, "chronyd.pid"),
        });
        Process process;
        try
        {
            // Without the package its user does not exist: root runs it as root, anyone else as themselves.
            var user = Environment.UserName;
            var arguments = user == "root"
                ? new[] { "-d", "-x", "-u", "root", "-f", config }
                : new[] { "-d", "-x", "-U", "-u", user, "-f", config };
            var start = new ProcessStartInfo(executable, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var libraries = LibraryPath(executable);
            if (libraries.Length > 0) start.Environment["LD_LIBRARY_PATH"] = libraries;
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch (Exception e)
        {
            folder.Delete(true);
            reason = "chronyd cannot start: " + e.Message;
            return null;
        }
        var server = new ChronyServer(process, folder, port);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) break;
            if (Answers(port)) { reason = ""; return server; }
        }
        var exited = process.HasExited ? " (exited with " + process.ExitCode + ", is this root?)" : "";
        server.Dispose();
        reason = "chronyd did not answer on port " + port + exited;
        return null;
    }

    private static bool Answers(int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.ReceiveTimeout = 200;
        try
        {
            probe.Connect(new IPEndPoint(IPAddress.Loopback, port));
            probe.Send(NTP.CreateQuery());
            var buffer = new byte[100];
            return probe.Receive(buffer) >= 48;
        }
        catch (SocketException)
        {
            Thread.Sleep(50);
            return false;
        }
    }

    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { folder.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>How the fake server answers a query.</summary>
public enum FakeReply
{
    /// <summary>Never answers.</summary>
    Silent,
    /// <summary>A well-formed server reply at <see cref="FakeTimeServer.Time"/>.</summary>
    Valid,
    /// <summary>A server reply whose transmit time is zero.</summary>
    ZeroTransmit,
    /// <summary>A reply in client mode (3) instead of server mode (4).</summary>
    WrongMode,
    /// <summary>A valid reply, but sent from another socket (another port).</summary>
    OtherSender,
    /// <summary>A 40-byte reply.</summary>
    Short,
}

/// <summary>A scripted UDP responder on 127.0.0.1 for the failure paths.</summary>
public sealed class FakeTimeServer : IDisposable
{
    private readonly Socket socket;
    private readonly Socket otherSender;
    private readonly Thread thread;
    private int queries;
    private int replies;

    public FakeReply Reply { get; set; }
    public TimeSpan Delay { get; set; }
    public DateTime Time { get; set; } = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole-game walks: the query of this number (counted from 1 over the server's life) and every
    /// later one are answered <see cref="JumpBy"/> past <see cref="Time"/>, so a game that asks
    /// again (on coming back from the background) finds the time moved on, with nothing timed.
    /// </summary>
    public int JumpFromQuery { get; set; } = int.MaxValue;
    public TimeSpan JumpBy { get; set; }

    /// <summary>The time the query of the number (from 1) is answered with.</summary>
    public DateTime AnswerFor(int query) => query >= JumpFromQuery ? Time + JumpBy : Time;

    public int Port { get; }
    public string Endpoint => "127.0.0.1:" + Port;
    public int Queries => Volatile.Read(ref queries);
    public int Replies => Volatile.Read(ref replies);

    public FakeTimeServer(FakeReply reply, TimeSpan delay = default)
    {
        Reply = reply;
        Delay = delay;
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        otherSender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        otherSender.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Serve) { IsBackground = true, Name = "FakeTimeServer" };
        thread.Start();
    }

    public static byte[] Packet(int mode, uint seconds, uint fraction)
    {
        var packet = new byte[48];
        packet[0] = (byte)((4 << 3) | mode);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction);
        return packet;
    }

    public static uint SecondsOf(DateTime utc) =>
        (uint)((utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Ticks / TimeSpan.TicksPerSecond);

    private void Serve()
    {
        var buffer = new byte[512];
        while (true)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            if (length < 48 || buffer[0] != 0x0B) continue;
            var answer = AnswerFor(Interlocked.Increment(ref queries));
            if (Delay > TimeSpan.Zero) Thread.Sleep(Delay);
            byte[]? packet = Reply switch
            {
                FakeReply.Valid or FakeReply.OtherSender => Packet(4, SecondsOf(answer), 0),
                FakeReply.ZeroTransmit => Packet(4, 0, 0),
                FakeReply.WrongMode => Packet(3, SecondsOf(answer), 0),
                FakeReply.Short => Packet(4, SecondsOf(answer), 0)[..40],
                _ => null,
            };
            if (packet == null) continue;
            try
            {
                // Counted first: the client may already be answered when SendTo returns.
                Interlocked.Increment(ref replies);
                (Reply == FakeReply.OtherSender ? otherSender : socket).SendTo(packet, from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        socket.Dispose();
        otherSender.Dispose();
        thread.Join(2000);
    }
}
