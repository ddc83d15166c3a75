/*
 * Checks TimeConverter, which turns seconds into clock text and back and takes the difference of
 * two times. Formatting splits the seconds into fields and pads each one, parsing adds the fields
 * up again, and the text form of DeltaTime yields the same differences in seconds as the number
 * form.
 */
using Ragwork.Common;

namespace Ragwork.Game.Tests.Common;

public class TimeConverterTests
{
    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void IntToTime_pads_single_digits(int value, string expected)
    {
        Assert.Equal(expected, TimeConverter.IntToTime(value));
    }

    /// <summary>
    /// Hours are not wrapped at a day: 360000 / 3600 gives 100, and the field simply grows to three
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-3725, "00:00:0-3725")]
    public void IntToStringTime_formats_hours_minutes_seconds(int secs, string expected)
    {
        Assert.Equal(expected, TimeConverter.IntToStringTime(secs));
    }

    /// <summary>
    /// The pm flag adds 43200 seconds, so 1:30:00 is 5400 without it and 48600 with it. A fourth
    /// field is ignored.
    /// </summary>
    [Theory]
    [InlineData("1:30:00", true, 48600)]
    [InlineData("1:30:00", false, 5400)]
    [InlineData("00:00:59", false, 59)]
    [InlineData("12:00:00", true, 86400)]
    [InlineData("01:02:05:99", false, 3725)]
    public void TimeToSeconds_reads_the_first_three_fields(string time, bool pm, int expected)
    {
        Assert.Equal(expected, TimeConverter.TimeToSeconds(time, pm));
    }

    [Fact]
    public void TimeToSeconds_reverses_IntToStringTime()
    {
        // 45296 is 12:34:56, so hours, minutes and seconds are all different and a swapped field
        // would show.
        Assert.Equal(45296, TimeConverter.TimeToSeconds(TimeConverter.IntToStringTime(45296), false));
    }

    [Fact]
    public void TimeToSeconds_lets_parse_errors_through()
    {
        // Two fields leave no third to read, hence the index error; 99999999999 is numeric but
        // beyond the int range.
        Assert.Throws<IndexOutOfRangeException>(() => TimeConverter.TimeToSeconds("1:30", false));
        Assert.Throws<FormatException>(() => TimeConverter.TimeToSeconds("1:xx:00", false));
        Assert.Throws<OverflowException>(() => TimeConverter.TimeToSeconds("99999999999:00:00", false));
    }

    [Theory]
    [InlineData("01:00:00", "00:30:00", 1800)]
    [InlineData("00:00:10", "00:00:20", -10)]
    [InlineData(null, "00:00:20", -1)]
    [InlineData("00:00:10", null, -1)]
    public void DeltaTime_of_clock_texts(string? a, string? b, int expected)
    {
        Assert.Equal(expected, TimeConverter.DeltaTime(a, b));
    }

    /// <summary>
    /// A -1 on either side ends the calculation: plain subtraction would give 6 for (5, -1), not
    /// -1. Otherwise the result is a - b and may be negative.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, -1)]
    [InlineData(5, -1, -1)]
    [InlineData(10, 4, 6)]
    [InlineData(4, 10, -6)]
    public void DeltaTime_of_seconds_treats_minus_one_as_missing(int a, int b, int expected)
    {
        Assert.Equal(expected, TimeConverter.DeltaTime(a, b));
    }
}
