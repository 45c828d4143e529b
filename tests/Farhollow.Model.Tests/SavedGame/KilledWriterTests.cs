/*
 * Checks that saved state survives a writer dying at an arbitrary moment. The test writes a small
 * C# program to a scratch folder, runs it with dotnet against the model project, and reads the
 * counter it prints after each finished save. Once enough saves are reported it kills the process
 * tree and loads the same folder in this process. The loaded gold is then compared with the last
 * number read, which works because the writer uses its counter as the gold.
 */
using System.Diagnostics;

/// <summary>A real process that saves the game state over and over is killed; the next start loads a complete state.</summary>
[Collection(ProcessStateCollection.Name)]
public class KilledWriterTests : IDisposable
{
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The number is printed after the write has returned or been waited for, so a printed i means
    /// that state i was completely written. Printing earlier would make the lower bound checked by
    /// the test wrong.
    /// </summary>
    private const string Writer = """
        FileUtils.PlatformDataPath = args[0];
        FileUtils.Load();
        var data = new GameData();
        data.SetFileName("GameData");
        data.userId = "writer";
        var store = new Storage.StorageManager();
        var offTheFrame = args.Length > 1 && args[1] == "pass";
        DataCenter.loaded = true;
        for (var i = 1; ; i++)
        {
            data.gold = i;
            data.Save();
            if (offTheFrame)
            {
                // The frame loop's pass: bytes taken here, the file written by its worker.
                data.StartSavePass();
                data.PendingSave?.Wait();
            }
            else data.Save(store);
            Console.WriteLine(i);
        }
        """;

    /// <summary>
    /// Walks up from the test's output folder until an ancestor contains the model project; returns
    /// null at the drive root, which the test turns into a skip.
    /// </summary>
    private static string? ModelProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Farhollow.Model", "Farhollow.Model.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [SkippableTheory]
    [InlineData(40, "direct")]
    [InlineData(400, "direct")]
    [InlineData(400, "pass")]
    public void Killed_between_writes_the_next_start_loads_the_last_complete_state(int writesBeforeKill, string writer)
    {
        var project = ModelProject();
        Skip.If(project == null, "the model project is not beside the test build");
        var scratch = Path.Combine(Path.GetTempPath(), "farhollow-writer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var program = Path.Combine(scratch, "writer.cs");
            // The #:project line makes dotnet build the single file against the model project, so
            // the child runs the same save code as the tests.
            File.WriteAllText(program, "#:project " + project + "\n" + Writer);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "run", program, "--", game.Folder, writer }) start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            var last = 0;
            var deadline = DateTime.UtcNow.AddMinutes(3);
            while (last < writesBeforeKill && DateTime.UtcNow < deadline)
            {
                var line = child.StandardOutput.ReadLine();
                // A null line means the child closed its output, so it has ended and no more
                // numbers can come.
                if (line == null) break;
                if (int.TryParse(line, out var n)) last = n;
            }
            // dotnet run starts the program as a process of its own; killing just the parent could
            // leave the writer changing files during the load below.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Skip.If(last == 0, "the writer did not start: " + child.StandardError.ReadToEnd());

            var data = game.Load();
            Assert.False(data.IsNewGame());
            Assert.Equal("writer", data.userId);
            // The child may have finished more saves than were read before the kill, so the gold
            // can exceed last but must not be below it: with last at 40, 40 or 43 passes and 39
            // fails.
            Assert.True(data.gold >= last, "loaded " + data.gold + ", last complete write " + last);
            Assert.DoesNotContain(game.FilesIn("GameData"), f => f.Contains(".unreadable-"));
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }
}
