using System.Globalization;
using Farhollow.Cloud;

/// <summary>
/// Two games on one cloud service, each in the real window under Xvfb with its own data folder:
/// they chat through the service, then one backs up and the other restores the backup. The game
/// clock comes from a fake time server; the backup code is read from the service's store.
/// </summary>
public class CloudEndToEndTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    // Scripts wait (--wait) for each window before their taps, so slow loads move the steps along.

    private sealed class Game : IDisposable
    {
        public readonly GameProcess Process = new();

        public Game(Uri service, FakeTimeServer time)
        {
            Process.Environment["FARHOLLOW_CLOUD_URL"] = service.ToString();
            Process.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        }

        /// <summary>Runs the game with the arguments; the lines the demonstration traced.</summary>
        public List<string> Run(params string[] args)
        {
            var run = Process.Run(RunLimit, args);
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
            return run.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("ui-demo: ", StringComparison.Ordinal))
                .Select(l => l["ui-demo: ".Length..]).ToList();
        }

        public string Shot(string name) => Path.Combine(Process.Root, name + ".png");

        public void Dispose() => Process.Dispose();
    }

    private static int ShownAt(List<string> trace, string dialog)
    {
        var line = trace.FirstOrDefault(l => l.StartsWith("shown " + dialog + " at frame ", StringComparison.Ordinal));
        Assert.True(line != null, dialog + " never opened\n" + string.Join("\n", trace));
        return int.Parse(line!.Split(' ')[^1], CultureInfo.InvariantCulture);
    }

    /// <summary>The chat row of the message, with its rectangle; it must be drawn with every glyph.</summary>
    private static (float x, float y, float w, float h) Row(List<string> trace, string message)
    {
        var line = trace.FirstOrDefault(l => l.StartsWith("chat row ", StringComparison.Ordinal) && l.EndsWith(": " + message, StringComparison.Ordinal));
        Assert.True(line != null, "no chat row \"" + message + "\"\n" + string.Join("\n", trace));
        var v = line!["chat row ".Length..].Split(' ');
        Assert.Equal("0", v[5]);
        return (float.Parse(v[0], CultureInfo.InvariantCulture), float.Parse(v[1], CultureInfo.InvariantCulture),
            float.Parse(v[2], CultureInfo.InvariantCulture), float.Parse(v[3], CultureInfo.InvariantCulture));
    }

    private static int Marked(string png, (float x, float y, float w, float h) r) => WalkTrace.Marked(GameProcess.ReadPng(png), r);

    // Where the scripted taps land (the traces check these rectangles): the chat's message field
    // and send button, the settings' backup buttons, the backup dialogs' field and buttons.
    private const string ChatField = "200:150", ChatSend = "450:150";
    private const string MakeCode = "160:781", EnterCode = "380:781", Submit = "270:630", CodeField = "270:510", AlertOk = "270:590";

    /// <summary>A chat run: the window opens over the title once the game is loaded, the message is typed and sent.</summary>
    private static List<string> Chat(Game game, string name, string? send)
    {
        // The script holds at frame 1 until the chat window is open; the steps count from there.
        var args = new List<string> { "--ui-demo", "chat", "--wait", "1:" + ChatDialogName };
        if (send != null) args.AddRange(new[] { "--click", "10:" + ChatField, "--type", "20:" + send, "--click", "35:" + ChatSend });
        args.AddRange(new[] { "--screenshot-at", "120:" + game.Shot(name), "--frames", "130" });
        return game.Run(args.ToArray());
    }

    private const string ChatDialogName = "Adventure/ChatDialog";

    [Fact]
    public async Task Two_games_chat_through_the_service_and_a_backup_moves_one_game_to_the_other()
    {
        var folder = Directory.CreateTempSubdirectory("farhollow-cloud-e2e-");
        await using var host = await CloudHost.StartAsync(new CloudHostOptions { SqliteFile = Path.Combine(folder.FullName, "cloud.db") });
        using var time = new FakeTimeServer(FakeReply.Valid) { Time = new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc) };
        using var a = new Game(host.Address, time);
        using var b = new Game(host.Address, time);
        try
        {
            // 1. A posts; B's chat shows it and B answers; A's chat shows the answer.
            Chat(a, "a-post", "Hello from A");
            var rooms = await host.Service.ListRoomsAsync(CancellationToken.None);
            Assert.Single(rooms);

            var bTrace = Chat(b, "b-answer", "Hi A, B here");
            var seen = Row(bTrace, "Hello from A");
            Assert.True(Marked(b.Shot("b-answer"), seen) > 40, "B's row of A's message shows no glyphs");
            Row(bTrace, "Hi A, B here");

            var aTrace = Chat(a, "a-read", null);
            Assert.True(Marked(a.Shot("a-read"), Row(aTrace, "Hi A, B here")) > 40, "A's row of B's answer shows no glyphs");

            // 2. A makes a transfer code; the test reads it from the service's store, never from a log.
            var backup = a.Run("--ui-demo", "settings", "--wait", "1:Settings/SettingsDialog", "--click", "10:" + MakeCode,
                "--wait", "11:Settings/BackupConfirmDialog", "--click", "20:" + Submit, "--wait", "21:Settings/BackupResultDialog", "--frames", "30");
            ShownAt(backup, "Settings/BackupResultDialog");
            var codes = await host.Service.Store.ListBackupsAsync(CancellationToken.None);
            var code = Assert.Single(codes).Code;
            Assert.Matches("^[0-9A-Za-z]{6}$", code);

            // 3. B enters the code, the game moves A's save in and goes back to the title.
            var restore = b.Run("--ui-demo", "settings", "--wait", "1:Settings/SettingsDialog", "--click", "10:" + EnterCode,
                "--wait", "11:Settings/BackupInputDialog", "--click", "20:" + CodeField, "--type", "30:" + code, "--click", "45:" + Submit,
                "--wait", "46:AlertDialog", "--click", "55:" + AlertOk, "--frames", "200");
            ShownAt(restore, "Settings/BackupInputDialog");
            ShownAt(restore, "AlertDialog");

            foreach (var name in Backup.Folders)
            {
                var from = Path.Combine(a.Process.DataDir, name);
                var to = Path.Combine(b.Process.DataDir, name);
                var files = Directory.Exists(from) ? Directory.GetFiles(from, "*.data").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList() : new List<string?>();
                var moved = Directory.Exists(to) ? Directory.GetFiles(to, "*.data").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList() : new List<string?>();
                Assert.Equal(files, moved);
                foreach (var file in files)
                    Assert.True(File.ReadAllBytes(Path.Combine(from, file!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(to, file!))), name + "/" + file + " differs");
            }
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(b.Process.DataDir, "GameData"), "*.data"));
            // The new save loaded after the restart, so the old folders and the journal are gone.
            Assert.False(Directory.Exists(Path.Combine(b.Process.DataDir, BackupRestore.AsideFolder)), "the old folders were kept");
            Assert.False(File.Exists(Path.Combine(b.Process.DataDir, BackupRestore.JournalFile)), "the restore journal was kept");
            // The code is used up.
            Assert.Empty(await host.Service.Store.ListBackupsAsync(CancellationToken.None));
        }
        finally
        {
            try { folder.Delete(true); } catch (IOException) { }
        }
    }
}
