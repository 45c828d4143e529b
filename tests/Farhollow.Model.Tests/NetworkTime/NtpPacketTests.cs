/// <summary>
/// Checks how NTP builds a time query and decodes a reply, without any network. Replies come from
/// FakeTimeServer.Packet, which writes the transmit seconds at byte 40 and the fraction at byte 44,
/// both big-endian. A refused reply yields a null time and a failure text.
/// </summary>
public class NtpPacketTests
{
    private static byte[] Reply(int mode, uint seconds, uint fraction) => FakeTimeServer.Packet(mode, seconds, fraction);

    [Fact]
    public void The_query_is_48_bytes_with_only_the_first_set()
    {
        var query = NTP.CreateQuery();
        Assert.Equal(48, query.Length);
        // 0x0B is binary 00 001 011: version 1, mode 3 (client). FakeTimeServer ignores a query
        // that starts with any other byte.
        Assert.Equal(0x0B, query[0]);
        Assert.All(query.Skip(1), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(3913056000u, 0u, "2024-01-01T00:00:00.0000000Z")]
    [InlineData(3913056000u, 4294967295u, "2024-01-01T00:00:01.0000000Z")]
    [InlineData(3913056000u, 2147483648u, "2024-01-01T00:00:00.5000000Z")]
    [InlineData(4294967295u, 0u, "2036-02-07T06:28:15.0000000Z")]
    public void The_transmit_time_is_read_from_1900_with_the_fraction_over_2_to_the_32_minus_1(uint seconds, uint fraction, string expected)
    {
        // 3913056000 seconds are the 45290 days from 1900 to 2024. Since the divisor is 2^32 - 1,
        // the largest fraction gives a whole extra second.
        var time = NTP.ParseReply(Reply(4, seconds, fraction), out var failure);
        Assert.Null(failure);
        Assert.Equal(expected, time!.Value.ToString("O"));
        Assert.Equal(DateTimeKind.Utc, time.Value.Kind);
    }

    [Fact]
    public void Replies_that_carry_no_usable_time_are_refused()
    {
        Assert.Null(NTP.ParseReply(Reply(4, 0, 0), out var zero));
        Assert.Contains("transmit", zero);
        Assert.Null(NTP.ParseReply(Reply(3, 3913056000u, 0), out var client));
        Assert.Contains("mode 3", client);
        Assert.Null(NTP.ParseReply(Reply(5, 3913056000u, 0), out _));
        Assert.Null(NTP.ParseReply(Reply(4, 3913056000u, 0).AsSpan(0, 47), out var shortReply));
        Assert.Contains("47", shortReply);
        // Longer replies (extension fields) are fine.
        var longer = Reply(4, 3913056000u, 0).Concat(new byte[20]).ToArray();
        Assert.NotNull(NTP.ParseReply(longer, out _));
    }
}
