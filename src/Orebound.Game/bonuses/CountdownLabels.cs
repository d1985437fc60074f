using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// The countdown texts "mm:ss" (minutes of the hour, seconds), each made once and kept, so panels ticking every
/// second allocate nothing: a panel prepares the texts of its whole count when it is given its time. Hours are
/// dropped: 3605 seconds show as 00:05.
/// </summary>
public static class CountdownLabels
{
    private const int SecondsPerHour = 3600;
    private static readonly string?[] Labels = new string?[SecondsPerHour];

    /// <summary>Makes the texts from 0 up to <paramref name="seconds"/> that are not made yet.</summary>
    public static void Prepare(int seconds)
    {
        var last = Math.Clamp(seconds, 0, SecondsPerHour - 1);
        for (var i = 0; i <= last; i++)
        {
            Labels[i] ??= TimeFormat.Format(i);
        }
    }

    /// <summary>The text for <paramref name="seconds"/>; 0 or less shows 00:00.</summary>
    public static string Of(int seconds)
    {
        var index = seconds <= 0 ? 0 : seconds % SecondsPerHour;
        return Labels[index] ??= TimeFormat.Format(index);
    }
}
