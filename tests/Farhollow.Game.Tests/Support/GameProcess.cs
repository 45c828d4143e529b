using System.Diagnostics;
using Raylib_cs;

/// <summary>Runs the built game under Xvfb with a fresh data folder, for whole-game tests.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Root = Path.Combine(Path.GetTempPath(), "farhollow-test-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Home = Path.Combine(Root, "home");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(Home);
        // No sound card here: an ALSA null device lets the audio device open and play into nothing.
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public string Root { get; }
    public string DataDir { get; }
    public string Home { get; }

    /// <summary>The game's entry assembly, copied beside the tests by the project reference.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Farhollow.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Starts the game with the data folder and the given arguments and waits for it to quit.</summary>
    public Result Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameAssembly, "--data-dir", DataDir }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Home;
        start.Environment["LANG"] = "en_US.UTF-8";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit within " + timeout + "\n" + stderr.Result);
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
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
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
