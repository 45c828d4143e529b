using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farhollow.Game;

/// <summary>
/// Keeps the native libraries' chatter off the console: raylib's log goes to the game's log file,
/// and what the window system and the sound library (ALSA prints dozens of lines on a machine
/// without a sound card) write to the standard streams while the window and the audio device
/// open is caught and written to the log file as well. The console gets one line about sound,
/// and the caught lines only when the window cannot be opened.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class NativeLog
{
    private static readonly List<string> caught = new();
    private static bool startedUp;

    /// <summary>Routes raylib's log to the log file (errors, and warnings once the game has started, also to the console).</summary>
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var kind = (TraceLogLevel)level;
            var name = kind switch
            {
                TraceLogLevel.Warning => "warning",
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                _ => "debug",
            };
            var line = "raylib: " + message;
            if (kind >= TraceLogLevel.Error || (startedUp && kind == TraceLogLevel.Warning)) GameLog.Write(name, line);
            else
            {
                GameLog.WriteToFile(name, line);
                if (!startedUp && kind >= TraceLogLevel.Warning) lock (caught) caught.Add(line);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>Runs a native start-up step with the standard streams caught; what it printed goes to the log file.</summary>
    public static void Quietly(Action step)
    {
        var capture = Capture.Begin();
        try
        {
            step();
        }
        finally
        {
            foreach (var line in capture?.End() ?? Array.Empty<string>())
            {
                GameLog.WriteToFile("debug", "native: " + line);
                lock (caught) caught.Add(line);
            }
        }
    }

    /// <summary>Shows what the native libraries said during start-up (the window did not open).</summary>
    public static void ShowCaught()
    {
        lock (caught)
            foreach (var line in caught) Console.Error.WriteLine("  " + line);
    }

    /// <summary>The console's one line about sound; start-up is over from here on.</summary>
    public static void ReportSound(bool on, bool nullDevice = false)
    {
        startedUp = true;
        lock (caught) caught.Clear();
        var log = GameLog.FilePath;
        Console.Error.WriteLine(on
            ? "Farhollow: sound is on"
            : nullDevice
                ? "Farhollow: the sound device is ALSA's null device; playing without sound"
                : "Farhollow: no sound device could be opened; playing without sound" + (log == null ? "" : " (details in " + log + ")"));
    }

    /// <summary>Standard output and error turned to a file for a while, then put back.</summary>
    private sealed class Capture
    {
        private readonly string path;
        private readonly int file;
        private readonly int savedOut;
        private readonly int savedError;

        private Capture(string path, int file, int savedOut, int savedError)
        {
            this.path = path;
            this.file = file;
            this.savedOut = savedOut;
            this.savedError = savedError;
        }

        public static Capture? Begin()
        {
            if (OperatingSystem.IsWindows()) return null;
            try
            {
                Console.Out.Flush();
                Console.Error.Flush();
                var path = Path.Combine(Path.GetTempPath(), "farhollow-native-" + Environment.ProcessId + ".txt");
                var file = open(path, O_WRONLY | O_CREAT | O_TRUNC, 0x180);
                if (file < 0) return null;
                fflush(IntPtr.Zero);
                var savedOut = dup(1);
                var savedError = dup(2);
                dup2(file, 1);
                dup2(file, 2);
                return new Capture(path, file, savedOut, savedError);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public string[] End()
        {
            fflush(IntPtr.Zero);
            dup2(savedOut, 1);
            dup2(savedError, 2);
            close(savedOut);
            close(savedError);
            close(file);
            try
            {
                return File.ReadAllLines(path).Where(l => l.Trim().Length > 0).ToArray();
            }
            catch (IOException)
            {
                return Array.Empty<string>();
            }
            finally
            {
                try { File.Delete(path); } catch (IOException) { }
            }
        }

        // The same on Linux for every architecture the game runs on.
        private const int O_WRONLY = 1;
        private const int O_CREAT = 0x40;
        private const int O_TRUNC = 0x200;

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc")]
        private static extern int dup(int fd);

        [DllImport("libc")]
        private static extern int dup2(int fd, int target);

        [DllImport("libc")]
        private static extern int close(int fd);

        [DllImport("libc")]
        private static extern int fflush(IntPtr stream);
    }
}
