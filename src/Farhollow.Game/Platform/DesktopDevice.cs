using System.Diagnostics;
using System.Text;

namespace Farhollow.Game.Platform;

/// <summary>
/// Links and the clipboard on a Linux desktop. Web links (http and https) open in the player's
/// browser through xdg-open; every other link (the store's "market:" pages, files, scripts) is
/// only written to the log, since a desktop has no store and must not run what a link names.
/// </summary>
/// <remarks>Main thread only: the clipboard belongs to the window.</remarks>
public sealed class DesktopDevice : IDeviceService
{
    /// <summary>The program that hands a link to the desktop's browser.</summary>
    public const string Opener = "xdg-open";

    private readonly Action<string> setClipboard;
    private readonly Action<string> log;

    /// <param name="setClipboard">Puts text on the clipboard; the game passes the system clipboard's.</param>
    /// <param name="log">Where refused links and failures are reported (the game log by default).</param>
    public DesktopDevice(Action<string> setClipboard, Action<string>? log = null)
    {
        this.setClipboard = setClipboard;
        this.log = log ?? (line => GameLog.Write("info", line));
    }

    /// <summary>The desktop device on the system clipboard (one in memory while no window is open).</summary>
    public static DesktopDevice ForWindow() => new(new Farhollow.Game.UI.Widgets.SystemClipboard().SetText);

    /// <summary>
    /// The link as it goes to the browser, when it may: an absolute URI whose scheme is exactly
    /// http or https, with a host. Relative paths, "file:", "javascript:", store links and text
    /// that is no URI yield none. The form returned is the escaped one (spaces, quotes and
    /// angle brackets percent-encoded), so the opener never sees them raw.
    /// </summary>
    public static string? WebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>The start of xdg-open for a web link: the link is its one argument, no shell reads it.</summary>
    public static ProcessStartInfo OpenerStart(string webLink)
    {
        var start = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(webLink);
        return start;
    }

    public void OpenUrl(string url)
    {
        var link = WebLink(url);
        if (link == null)
        {
            log("Link not opened (only web links open on this device): " + Printable(url));
            return;
        }
        try
        {
            using var process = Process.Start(OpenerStart(link));
            if (process == null) log("The browser could not be started for " + Printable(url));
        }
        catch (Exception e)
        {
            // No xdg-open, or it cannot run: the player keeps playing.
            log("The browser could not be started (" + Opener + "): " + e.Message);
        }
    }

    public void SetClipboardText(string text)
    {
        try
        {
            setClipboard(text ?? "");
        }
        catch (Exception e)
        {
            log("The clipboard could not be set: " + e.Message);
        }
    }

    /// <summary>The link as one log line: control characters shown as escapes, long links cut.</summary>
    internal static string Printable(string? text)
    {
        if (text == null) return "(none)";
        var line = new StringBuilder(Math.Min(text.Length, 200) + 2);
        line.Append('"');
        foreach (var c in text.Length > 200 ? text[..200] : text)
        {
            if (char.IsControl(c)) line.Append("\\u").Append(((int)c).ToString("x4"));
            else line.Append(c);
        }
        if (text.Length > 200) line.Append('…');
        return line.Append('"').ToString();
    }
}
