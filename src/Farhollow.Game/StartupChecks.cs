using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Farhollow.Game.UI;

namespace Farhollow.Game;

/// <summary>
/// What the game needs before it opens its window: its content, a data folder it can write, a
/// folder for the screenshot, and a display (on a machine without one, an Xvfb server of its
/// own when Xvfb is installed). Each problem is one line for the player; the game then ends
/// with exit code 2 having written nothing.
/// </summary>
public static class StartupChecks
{
    public const int ExitCode = 2;

    /// <summary>The Xvfb server started for this run, if any; it ends with the game.</summary>
    private static Process? ownDisplay;

    /// <summary>Checks everything; false (after the one line) when the game cannot start.</summary>
    public static bool Pass(GameOptions options)
    {
        var problem = ContentProblem(ContentPaths.Root) ?? DataProblem(options.DataDir) ?? ScreenshotProblem(options.Screenshot) ?? DisplayProblem();
        if (problem == null) return true;
        Console.Error.WriteLine("Farhollow: " + problem);
        return false;
    }

    /// <summary>The content folder has its marker, its masters and the fonts every text is drawn with.</summary>
    public static string? ContentProblem(string root)
    {
        const string hint = " (set FARHOLLOW_CONTENT to the game's content folder)";
        if (!Directory.Exists(root)) return "the content folder " + root + " does not exist" + hint;
        if (!File.Exists(Path.Combine(root, "content.root"))) return "the content folder " + root + " has no content.root; it is not the game's content" + hint;
        if (!Directory.Exists(Path.Combine(root, "Assets", "Model"))) return "the content folder " + root + " has no Assets/Model folder of masters" + hint;
        foreach (var font in FontManager.DefaultFontFiles)
            if (!File.Exists(Path.Combine(root, font))) return "the content folder " + root + " lacks the font " + font + hint;
        return null;
    }

    /// <summary>The data folder exists or can be made, and a file can be written in it.</summary>
    public static string? DataProblem(string folder)
    {
        const string hint = " (choose another with --data-dir)";
        if (File.Exists(folder)) return "the data folder " + folder + " is a file, not a folder" + hint;
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "the data folder " + folder + " cannot be written: " + e.Message + hint;
        }
        return null;
    }

    /// <summary>The screenshot's folder exists or can be made, and the path is not a folder.</summary>
    public static string? ScreenshotProblem(string? screenshot)
    {
        if (screenshot == null) return null;
        if (Directory.Exists(screenshot)) return "the screenshot path " + screenshot + " is a folder; give a file name ending in .png";
        var folder = Path.GetDirectoryName(screenshot);
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "the screenshot folder " + folder + " cannot be made: " + e.Message;
        }
        return null;
    }

    /// <summary>A display the window can open on; without one, an Xvfb server started for this run.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return LocalDisplayAnswers(display) ? null : "the display " + display + " (DISPLAY) cannot be reached";
        return StartXvfb();
    }

    /// <summary>A local display ":N" answers on its socket; other forms are left to the window system.</summary>
    private static bool LocalDisplayAnswers(string display)
    {
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        if (!int.TryParse(number, out _)) return false;
        var socket = "/tmp/.X11-unix/X" + number;
        // The server listens on the socket file, and on Linux also on an abstract socket of the same name.
        return Connects(socket) || (OperatingSystem.IsLinux() && Connects("\0" + socket));
    }

    private static bool Connects(string path)
    {
        try
        {
            using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            client.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string? StartXvfb()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "no display to open the window on (DISPLAY is not set) and Xvfb is not installed to start one";
        for (var number = 99; number < 200; number++)
        {
            if (File.Exists("/tmp/.X" + number + "-lock") || File.Exists("/tmp/.X11-unix/X" + number)) continue;
            Process server;
            try
            {
                // In a session of its own (setsid runs it in place, same process): Ctrl+C in the
                // game's terminal goes to the whole foreground group, and the server must not end
                // under the game, which quits on it with its save.
                var setsid = FindOnPath("setsid");
                var start = new ProcessStartInfo(setsid ?? xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                if (setsid != null) start.ArgumentList.Add(xvfb);
                foreach (var arg in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
                server = Process.Start(start)!;
                server.OutputDataReceived += (_, _) => { };
                server.ErrorDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return "no display to open the window on, and Xvfb could not be started: " + e.Message;
            }
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !server.HasExited && !(LocalDisplayAnswers(":" + number) && Owns(number, server))) Thread.Sleep(20);
            // Another server took the number first (its lock file names it): try the next one.
            if (server.HasExited || (LocalDisplayAnswers(":" + number) && !Owns(number, server)))
            {
                if (!server.HasExited) server.Kill();
                continue;
            }
            if (!LocalDisplayAnswers(":" + number))
            {
                server.Kill();
                return "no display to open the window on, and the Xvfb started for it did not answer";
            }
            ownDisplay = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => StopOwnDisplay();
            SetDisplay(":" + number);
            return null;
        }
        return "no display to open the window on, and no free display number for Xvfb";
    }

    /// <summary>The display's lock file holds the process id of the server that has it.</summary>
    private static bool Owns(int number, Process server)
    {
        try
        {
            return int.TryParse(File.ReadAllText("/tmp/.X" + number + "-lock").Trim(), out var pid) && pid == server.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void StopOwnDisplay()
    {
        try
        {
            if (ownDisplay is not { HasExited: false } server) return;
            // Asked to end, the server removes its socket and lock file; killed, it would leave them.
            try { kill(server.Id, 15); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            if (!server.WaitForExit(2000)) server.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The window system reads the process environment itself, so it is set there as well.</summary>
    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try { setenv("DISPLAY", display, 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
