using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Raylib_cs;

/// <summary>
/// Runs the built game under Xvfb with a fresh data folder, for whole-game tests. The game's
/// network-time queries go to a local socket that never answers, so no test reaches the network.
/// </summary>
public sealed class GameProcess : IDisposable
{
    // Bound for the life of the test and never read: the game's time queries end there.
    private readonly Socket timeServer = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public GameProcess()
    {
        timeServer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Environment[NetworkTimeSettings.ServersVariable] = "127.0.0.1:" + ((IPEndPoint)timeServer.LocalEndPoint!).Port;
        Root = Path.Combine(Path.GetTempPath(), "farhollow-test-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Home = Path.Combine(Root, "home");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(Home);
        // No sound card here: an ALSA null device lets the audio device open and play into nothing.
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public string Root { get; }

    /// <summary>Variables set (or, with a null value, removed) for every run, over the test's own.</summary>
    public Dictionary<string, string?> Environment { get; } = new();
    public string DataDir { get; }
    public string Home { get; }

    /// <summary>The game's entry assembly, copied beside the tests by the project reference.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Farhollow.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Starts the game with the data folder and the given arguments and waits for it to quit.</summary>
    public Result Run(TimeSpan timeout, params string[] args) => Start(underXvfb: true, args).Wait(timeout);

    /// <summary>Starts the game without xvfb-run, with the display the environment gives it.</summary>
    public Result RunDirect(TimeSpan timeout, params string[] args) => Start(underXvfb: false, args).Wait(timeout);

    /// <summary>The game running; the test waits for it or stops it.</summary>
    public sealed class Running
    {
        private readonly Process process;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;

        internal Running(Process process)
        {
            this.process = process;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        /// <summary>The game's process id (started without xvfb-run, the game itself).</summary>
        public int Id => process.Id;

        public Result Wait(TimeSpan timeout)
        {
            using (process)
            {
                if (!process.WaitForExit(timeout))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException("the game did not quit within " + timeout + "\n" + stderr.Result);
                }
                return new Result(process.ExitCode, stdout.Result, stderr.Result);
            }
        }
    }

    public Running Start(bool underXvfb, params string[] args)
    {
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : DotNet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        if (underXvfb) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { GameAssembly, "--data-dir", DataDir }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Home;
        start.Environment["LANG"] = "en_US.UTF-8";
        foreach (var (name, value) in Environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new Running(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>The dotnet host running the tests, so a run does not depend on PATH.</summary>
    public static string DotNet()
    {
        var host = System.Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host) == "dotnet") return host;
        var root = System.Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }


    /// <summary>Size and pixels of a PNG, read through raylib's image loader (no window needed).</summary>
    public static (int width, int height, Color[] pixels) ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException("not a readable image: " + path);
            unsafe
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    var pixels = new Color[image.Width * image.Height];
                    for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
                    return (image.Width, image.Height, pixels);
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        timeServer.Dispose();
        // FARHOLLOW_KEEP_WALKS=1 keeps the folder (screenshots, saves, logs) for a look after a failure.
        if (System.Environment.GetEnvironmentVariable("FARHOLLOW_KEEP_WALKS") == "1")
        {
            Console.Error.WriteLine("kept " + Root);
            return;
        }
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
