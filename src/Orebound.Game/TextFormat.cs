using System.Globalization;

namespace Game;

/// <summary>
/// Words the scene data writes with places for values ("Build the Workshop: {0}/{1} stone"). The game never fails
/// over them: words that do not format are shown as they stand, and none (null) are no words.
/// </summary>
public static class TextFormat
{
    public static string Safe(string? format, params object?[] values)
    {
        if (format == null)
        {
            return "";
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>Whether <paramref name="format"/> formats with <paramref name="values"/> values (for the content check).</summary>
    public static bool Formats(string? format, int values)
    {
        if (format == null)
        {
            return false;
        }
        try
        {
            string.Format(CultureInfo.InvariantCulture, format, new object[values]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
