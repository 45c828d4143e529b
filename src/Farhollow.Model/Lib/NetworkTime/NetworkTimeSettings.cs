/// <summary>
/// Which time servers the network-time query asks, in order, and how long it waits. The
/// defaults are public servers on port 123; FARHOLLOW_TIME_SERVERS ("host[:port],host[:port]")
/// replaces them so tests and offline play can point at a local server.
/// </summary>
public sealed class NetworkTimeSettings
{
    public const string ServersVariable = "FARHOLLOW_TIME_SERVERS";
    public const int DefaultPort = 123;

    /// <summary>Twelve public time servers, tried in this order as requests fail.</summary>
    public static readonly IReadOnlyList<string> DefaultServers = new[]
    {
        "time.google.com",
        "time.cloudflare.com",
        "ntp.nict.jp",
        "time.apple.com",
        "time.windows.com",
        "time1.google.com",
        "time2.google.com",
        "time3.google.com",
        "time4.google.com",
        "0.pool.ntp.org",
        "1.pool.ntp.org",
        "2.pool.ntp.org",
    };

    private static NetworkTimeSettings? current;

    /// <summary>The settings of the game's own query; read from the environment on first use.</summary>
    public static NetworkTimeSettings Current
    {
        get => current ??= FromEnvironment();
        set => current = value;
    }

    /// <summary>The servers as "host" or "host:port" ("[v6]:port" for an IPv6 address).</summary>
    public IReadOnlyList<string> Servers { get; }

    /// <summary>How long a request may wait for its reply.</summary>
    public TimeSpan Timeout { get; }

    public NetworkTimeSettings(IEnumerable<string>? servers = null, TimeSpan? timeout = null)
    {
        var list = (servers ?? DefaultServers).Where(s => TryParse(s, out _, out _)).ToList();
        Servers = list.Count > 0 ? list : DefaultServers;
        Timeout = timeout is { } t && t > TimeSpan.Zero ? t : TimeSpan.FromSeconds(3);
    }

    /// <summary>The defaults, or the servers of FARHOLLOW_TIME_SERVERS when it names any valid one.</summary>
    public static NetworkTimeSettings FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(ServersVariable);
        if (string.IsNullOrWhiteSpace(value)) return new NetworkTimeSettings();
        var entries = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var valid = new List<string>();
        foreach (var entry in entries)
        {
            if (TryParse(entry, out _, out _)) valid.Add(entry);
            else Util.WarningLog(ServersVariable + ": ignoring \"" + entry + "\", expected host or host:port");
        }
        if (valid.Count == 0) Util.WarningLog(ServersVariable + " names no usable server; using the public servers");
        return new NetworkTimeSettings(valid.Count > 0 ? valid : null);
    }

    /// <summary>Splits "host", "host:port", "[v6]:port" or a bare IPv6 address.</summary>
    public static bool TryParse(string entry, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        entry = entry.Trim();
        if (entry.Length == 0) return false;
        string? portText = null;
        if (entry.StartsWith('['))
        {
            var close = entry.IndexOf(']');
            if (close < 2) return false;
            host = entry[1..close];
            var after = entry[(close + 1)..];
            if (after.Length > 0)
            {
                if (!after.StartsWith(':')) return false;
                portText = after[1..];
            }
        }
        else
        {
            var colon = entry.IndexOf(':');
            if (colon >= 0 && colon == entry.LastIndexOf(':'))
            {
                host = entry[..colon];
                portText = entry[(colon + 1)..];
            }
            else
            {
                host = entry;
            }
        }
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) return false;
        if (portText != null && (!int.TryParse(portText, out port) || port is < 1 or > 65535)) return false;
        return true;
    }
}
