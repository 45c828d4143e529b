/// <summary>
/// A stand-in xdg-open for tests: a script in a scratch folder that writes the arguments of each
/// call, NUL-separated, to a file of its own. Put <see cref="Folder"/> first on PATH.
/// </summary>
public sealed class StubOpener : IDisposable
{
    public StubOpener()
    {
        Folder = Path.Combine(Path.GetTempPath(), "farhollow-opener-" + Guid.NewGuid().ToString("N"));
        Calls = Path.Combine(Folder, "calls");
        Directory.CreateDirectory(Calls);
        var script = Path.Combine(Folder, "xdg-open");
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\0' \"$@\" > \"" + Calls + "/call.$$.tmp\" && mv \"" + Calls + "/call.$$.tmp\" \"" + Calls + "/call.$$\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Folder { get; }

    private string Calls { get; }

    /// <summary>The argument lists of the calls recorded so far.</summary>
    public List<string[]> Recorded() =>
        Directory.GetFiles(Calls).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal))
            .Select(f => File.ReadAllText(f).Split('\0')[..^1]).ToList();

    /// <summary>Waits (bounded) until at least that many calls are recorded; yields them.</summary>
    public List<string[]> WaitFor(int count)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Recorded().Count < count && DateTime.UtcNow < end) Thread.Sleep(10);
        return Recorded();
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
