using System.Globalization;

namespace Ragwork.Common;

/// <summary>Conversions between seconds and clock texts such as "01:02:05".</summary>
public static class TimeConverter
{
    /// <summary>Decimal text of <paramref name="i"/>, padded with a leading "0" up to 9.</summary>
    public static string IntToTime(int i)
    {
        string text = i.ToString(CultureInfo.InvariantCulture);
        return i <= 9 ? "0" + text : text;
    }

    /// <summary>Formats seconds as hours:minutes:seconds; hours are not capped.</summary>
    public static string IntToStringTime(int secs)
    {
        if (secs < 0)
        {
            return IntToTime(0) + ":" + IntToTime(0) + ":" + IntToTime(secs);
        }

        int hours = secs / 3600;
        int minutes = secs % 3600 / 60;
        int seconds = secs % 60;
        return IntToTime(hours) + ":" + IntToTime(minutes) + ":" + IntToTime(seconds);
    }

    /// <summary>
    /// Seconds of an "h:m:s" text, shifted by twelve hours when <paramref name="pm"/> is set.
    /// Malformed texts throw the parser's own exceptions.
    /// </summary>
    public static int TimeToSeconds(string time, bool pm)
    {
        string[] fields = time.Split(':');
        int h = int.Parse(fields[0], CultureInfo.InvariantCulture);
        int m = int.Parse(fields[1], CultureInfo.InvariantCulture);
        int s = int.Parse(fields[2], CultureInfo.InvariantCulture);
        return (pm ? h + 12 : h) * 3600 + m * 60 + s;
    }

    /// <summary>Seconds from <paramref name="b"/> to <paramref name="a"/>, or −1 when either text is missing.</summary>
    public static int DeltaTime(string? a, string? b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b))
        {
            return -1;
        }

        return TimeToSeconds(a, false) - TimeToSeconds(b, false);
    }

    /// <summary><paramref name="a"/> − <paramref name="b"/>, where −1 marks a missing value.</summary>
    public static int DeltaTime(int a, int b) => a == -1 || b == -1 ? -1 : a - b;
}
