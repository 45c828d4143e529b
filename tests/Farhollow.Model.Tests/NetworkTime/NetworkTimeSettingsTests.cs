/// <summary>
/// Checks how time-server entries are parsed and when the settings fall back to their defaults.
/// TryParse splits host from port, uses 123 when no port is given and strips the brackets round an
/// IPv6 address. FromEnvironment splits a variable at commas, trims the entries and keeps only
/// those that parse.
/// </summary>
[Collection(NetworkTimeCollection.Name)]
public class NetworkTimeSettingsTests
{
    [Theory]
    [InlineData("time.example.org", "time.example.org", 123)]
    [InlineData("127.0.0.1:12345", "127.0.0.1", 12345)]
    [InlineData(" localhost:124 ", "localhost", 124)]
    [InlineData("[::1]:5000", "::1", 5000)]
    [InlineData("[::1]", "::1", 123)]
    [InlineData("::1", "::1", 123)]
    public void Server_entries_are_host_with_an_optional_port(string entry, string host, int port)
    {
        Assert.True(NetworkTimeSettings.TryParse(entry, out var h, out var p));
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    /// <summary>
    /// Ports 0 and 70000 lie outside 1 to 65535, and only a colon with a port may follow a closing
    /// bracket.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:ntp")]
    [InlineData(":123")]
    [InlineData("[::1]x")]
    [InlineData("two words")]
    public void Malformed_server_entries_are_refused(string entry)
    {
        Assert.False(NetworkTimeSettings.TryParse(entry, out _, out _));
    }

    [Fact]
    public void The_defaults_are_twelve_public_servers_and_a_three_second_time_out()
    {
        var settings = new NetworkTimeSettings();
        Assert.Equal(12, settings.Servers.Count);
        Assert.Equal(12, settings.Servers.Distinct().Count());
        Assert.Equal(TimeSpan.FromSeconds(3), settings.Timeout);
        // Null servers and a zero time-out are accepted as "not given", so the default of three
        // seconds applies.
        Assert.Equal(TimeSpan.FromSeconds(3), new NetworkTimeSettings(null, TimeSpan.Zero).Timeout);
    }

    [Fact]
    public void The_environment_overrides_the_servers_and_bad_entries_are_dropped()
    {
        // The variable belongs to the whole process, so its earlier value is put back even when an
        // assert fails.
        var saved = Environment.GetEnvironmentVariable(NetworkTimeSettings.ServersVariable);
        try
        {
            Environment.SetEnvironmentVariable(NetworkTimeSettings.ServersVariable, "127.0.0.1:1123, bad:port ,localhost");
            Assert.Equal(new[] { "127.0.0.1:1123", "localhost" }, NetworkTimeSettings.FromEnvironment().Servers);

            // With no usable entry left, the default list is used rather than an empty one.
            Environment.SetEnvironmentVariable(NetworkTimeSettings.ServersVariable, "bad:port");
            Assert.Equal(NetworkTimeSettings.DefaultServers, NetworkTimeSettings.FromEnvironment().Servers);
        }
        finally
        {
            Environment.SetEnvironmentVariable(NetworkTimeSettings.ServersVariable, saved);
        }
    }
}
