using System.Globalization;

namespace Coaster.Game.Framework;

/// <summary>Numbers and times as the player reads them, the same on every machine.</summary>
public static class FormatUtil
{
    /// <summary>Thousands grouped, no decimals: 1234567 reads 1,234,567.</summary>
    public static string FormatNumber(int num) => string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", num);

    /// <summary>Hours (whole days dropped), minutes and seconds: 3547 seconds read 0:59:07.</summary>
    public static string FormatTime(float tm)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round((double)tm * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }
}
