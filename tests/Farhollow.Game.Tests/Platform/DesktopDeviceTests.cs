/*
 * Checks how DesktopDevice opens links and fills the clipboard. The constructor puts the folder of
 * a stub opener in front of the process's PATH, so a link that DesktopDevice accepts ends up as a
 * call recorded by the stub. Clipboard and log are plain lists that the tests read back. PATH
 * belongs to the whole process, so Dispose restores it before the stub goes away.
 */
using Farhollow.Game.Platform;

public sealed class DesktopDeviceTests : IDisposable
{
    private const string Sentinel = "https://example.com/sentinel";

    private readonly StubOpener opener = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds PATH as it was before the
    /// stub's folder went in.
    /// </summary>
    private readonly string? path = Environment.GetEnvironmentVariable("PATH");
    private readonly List<string> log = new();
    private readonly List<string> clipboard = new();
    private readonly DesktopDevice device;

    public DesktopDeviceTests()
    {
        Environment.SetEnvironmentVariable("PATH", opener.Folder + ":" + path);
        device = new DesktopDevice(clipboard.Add, log.Add);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        opener.Dispose();
    }

    // Only absolute http and https links reach the opener, each as one argument in its escaped form;
    // a shell never reads it, so quotes, semicolons and "$(...)" stay text.
    [Theory]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("https://example.com/farhollow?ref=settings", "https://example.com/farhollow?ref=settings")]
    [InlineData("HTTPS://Example.com/Page", "https://example.com/Page")]
    [InlineData("https://example.com/a page \"quoted\" 'single'", "https://example.com/a%20page%20%22quoted%22%20'single'")]
    [InlineData("https://example.com/?q=1;touch /tmp/farhollow-pwned;$(id)`id`", "https://example.com/?q=1;touch%20/tmp/farhollow-pwned;$(id)%60id%60")]
    [InlineData("market://details?id=com.example.farhollow", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("relative/page.html", null)]
    [InlineData("//example.com/no-scheme", null)]
    [InlineData("ftp://example.com/file", null)]
    [InlineData("https://", null)]
    [InlineData("http:example.com", null)]
    [InlineData("", null)]
    [InlineData(" ", null)]
    [InlineData("-h", null)]
    [InlineData("--manual", null)]
    public void OnlyWebLinksStartTheOpenerWithTheLinkAsOneArgument(string url, string? expected)
    {
        device.OpenUrl(url);
        // A web link after it: once its call is in, the row's own call (if any) has had its time.
        device.OpenUrl(Sentinel);
        var calls = opener.WaitFor(expected == null ? 1 : 2);
        // A refused link leaves no call to wait for, so a wrongly started opener gets 200 ms to
        // show up before the calls are read again.
        Thread.Sleep(expected == null ? 200 : 0);
        calls = opener.Recorded();

        var wanted = expected == null ? new[] { Sentinel } : new[] { expected, Sentinel };
        // The two calls may be recorded in either order, so both sides are sorted. The inner
        // Assert.Single fails if a link was split into several arguments.
        Assert.Equal(wanted.OrderBy(s => s, StringComparer.Ordinal), calls.Select(c => Assert.Single(c)).OrderBy(s => s, StringComparer.Ordinal));
        if (expected == null) Assert.Contains(log, l => l.StartsWith("Link not opened", StringComparison.Ordinal));
        Assert.False(File.Exists("/tmp/farhollow-pwned"));
    }

    [Fact]
    public void WithoutAnOpenerTheLinkIsLoggedAndThePlayerGoesOn()
    {
        var empty = Path.Combine(opener.Folder, "empty");
        Directory.CreateDirectory(empty);
        // The whole PATH is now one empty folder, which hides the stub and the machine's own
        // opener alike.
        Environment.SetEnvironmentVariable("PATH", empty);

        device.OpenUrl("https://example.com/");

        Assert.Contains(log, l => l.Contains("could not be started", StringComparison.Ordinal));
    }

    [Fact]
    public void TheClipboardGetsTheTextAndAFailingClipboardIsOnlyLogged()
    {
        device.SetClipboardText("a1b2c3");
        Assert.Equal(new[] { "a1b2c3" }, clipboard);

        // The exception must stay inside SetClipboardText, with its message in the log.
        var broken = new DesktopDevice(_ => throw new InvalidOperationException("no window"), log.Add);
        broken.SetClipboardText("x");
        Assert.Contains(log, l => l.Contains("no window", StringComparison.Ordinal));
    }

    [Fact]
    public void RefusedLinksAreLoggedOnOneLine()
    {
        device.OpenUrl("market://details?id=x\n[error] forged line");
        var line = Assert.Single(log);
        Assert.DoesNotContain('\n', line);
        Assert.Contains("\\u000a", line);
    }
}
