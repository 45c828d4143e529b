/// <summary>The executable's own inputs: each problem is one line and exit code 2, before anything is written.</summary>
public class StartupCheckTests
{
    /// <summary>
    /// Each row pairs a problem name with a fragment of the expected line. The name must match a
    /// case in the switch below, since an unmatched one would start the game with nothing wrong.
    /// Only a fragment is given, so the line may hold more around it, such as a path.
    /// </summary>
    public static TheoryData<string, string> Problems => new()
    {
        { "no display", "no display to open the window on (DISPLAY is not set) and Xvfb is not installed to start one" },
        { "data folder is a file", "is a file, not a folder (choose another with --data-dir)" },
        { "screenshot folder cannot be made", "cannot be made" },
        { "empty content folder", "has no content.root; it is not the game's content" },
        { "unreachable display", "(DISPLAY) cannot be reached" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_bad_input_gives_one_line_and_exit_code_2_and_writes_nothing(string problem, string line)
    {
        using var game = new GameProcess();
        // Only the path is made here, not the folder, so anything found there after the run was
        // put there by the game or by the case below.
        var dataDir = Path.Combine(game.Root, "fresh-data");
        var args = new List<string> { "--frames", "5", "--data-dir", dataDir };
        switch (problem)
        {
            case "no display":
                game.Environment["DISPLAY"] = null;
                game.Environment["WAYLAND_DISPLAY"] = null;
                // Nowhere to find Xvfb.
                game.Environment["PATH"] = Path.Combine(game.Root, "empty-path");
                break;
            case "data folder is a file":
                File.WriteAllText(dataDir, "not a folder");
                break;
            case "screenshot folder cannot be made":
                // No folder can be made beneath a regular file, so a path through a-file fails on
                // any file system.
                var file = Path.Combine(game.Root, "a-file");
                File.WriteAllText(file, "x");
                args.AddRange(new[] { "--screenshot", Path.Combine(file, "shots", "shot.png") });
                break;
            case "empty content folder":
                var content = Path.Combine(game.Root, "empty-content");
                Directory.CreateDirectory(content);
                game.Environment["FARHOLLOW_CONTENT"] = content;
                break;
            case "unreachable display":
                game.Environment["DISPLAY"] = ":4321";
                // Cleared so that a Wayland session on the test machine cannot stand in for the
                // display that is missing.
                game.Environment["WAYLAND_DISPLAY"] = null;
                break;
        }

        // The later --data-dir wins; the default one of GameProcess is never used here.
        var result = game.RunDirect(TimeSpan.FromSeconds(30), args.ToArray());

        Assert.Equal(2, result.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so Assert.Single
        // counts only lines with text.
        var lines = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var only = Assert.Single(lines);
        Assert.StartsWith("Farhollow: ", only);
        Assert.Contains(line, only);
        Assert.Equal("", result.StdOut);
        if (problem != "data folder is a file")
            Assert.True(!Directory.Exists(dataDir) || Directory.GetFileSystemEntries(dataDir).Length == 0, "files were written to the data folder");
        // The default folder must stay empty too, which shows that the override on the command
        // line took effect.
        Assert.Empty(Directory.GetFileSystemEntries(game.DataDir));
    }
}
