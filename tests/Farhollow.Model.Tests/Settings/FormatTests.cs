/*
 * Pins the exact text made for adventure lengths, gold amounts, dates and numbered placeholders.
 * The cases sit at the points where the form changes, so a moved limit or a different rounding
 * shows up at once.
 */
using System.Globalization;

public class FormatTests
{
    /// <summary>
    /// The day part appears from 1440 minutes on, and hours are not padded: 4380 is 3 * 1440 + 60,
    /// hence "3D 1:00".
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(45, "0:45")]
    [InlineData(60, "1:00")]
    [InlineData(90, "1:30")]
    [InlineData(720, "12:00")]
    [InlineData(1439, "23:59")]
    [InlineData(1440, "1D 0:00")]
    [InlineData(1500, "1D 1:00")]
    [InlineData(1445, "1D 0:05")]
    [InlineData(4380, "3D 1:00")]
    public void Adventure_lengths(int minutes, string expected)
    {
        Assert.Equal(expected, Util.ConvertToAdventureTimeToString(minutes));
    }

    /// <summary>
    /// Amounts are cut, not rounded: 12399 gives 12.3K. K starts at 10000 and M at 10000000. T
    /// starts at 1410065408, the low 32 bits of 10000000000, and divides by 1000000000.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10.0K")]
    [InlineData(12399, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(9999999, "9999.9K")]
    [InlineData(10000000, "10.0M")]
    [InlineData(123456789, "123.4M")]
    [InlineData(1410065407, "1410.0M")]
    [InlineData(1410065408, "1.4T")]
    [InlineData(int.MaxValue, "2.1T")]
    public void Gold_amounts(long gold, string expected)
    {
        Assert.Equal(expected, Util.ConvertShowGold(gold));
    }

    [Fact]
    public void Date_patterns_ignore_the_device_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // In a custom date pattern "/" stands for the culture's own separator, a dot in German, so
        // a pattern that used the current culture would fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var date = new DateTime(2024, 3, 5, 7, 8, 9);
            Assert.Equal("2024/03/05 07:08:09", date.ToPattern());
            Assert.Equal("2024/03/05 07:08", date.ToMiddlePattern());
            Assert.Equal("03/05 07:08", date.ToShortPattern());
            Assert.Equal("2024/03/05", date.ToShortDatePattern());
            Assert.Equal("2024年3月5日", date.ToLongDatePattern());
            Assert.Equal("2024年3月5日 07:08:09", date.ToFullDateTimePattern());
            Assert.Equal("07:08", date.ToShortTimePattern());
            Assert.Equal("07:08:09", date.ToLongTimePattern());
            Assert.Equal("23:59:59", new DateTime(2024, 1, 1, 23, 59, 59).ToLongTimePattern());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A null argument becomes empty text and a number without an argument stays as it is. "%10" is
    /// read as "%1" followed by a 0, even with ten arguments.
    /// </summary>
    [Theory]
    [InlineData("%1 and %1", new object?[] { "A" }, "A and A")]
    [InlineData("%2-%1", new object?[] { "x", 5 }, "5-x")]
    [InlineData("gone:%1.", new object?[] { null }, "gone:.")]
    [InlineData("%3 stays", new object?[] { "a" }, "%3 stays")]
    [InlineData("%10", new object?[] { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j" }, "a0")]
    public void Placeholder_replacement(string text, object?[] args, string expected)
    {
        Assert.Equal(expected, text.ReplaceArg(args));
    }
}
