using System.Globalization;

namespace Orebound.Engine;

/// <summary>Time spans as text, with .NET's custom time-span formats ("mm':'ss": minutes and seconds, hours dropped).</summary>
public static class TimeFormat
{
    public const string MinutesSeconds = "mm':'ss";

    public static string Format(double seconds, string format = MinutesSeconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
        {
            seconds = 0;
        }
        return TimeSpan.FromSeconds(seconds).ToString(format, CultureInfo.InvariantCulture);
    }
}
