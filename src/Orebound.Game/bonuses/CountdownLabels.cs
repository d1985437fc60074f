using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// The countdown texts "mm:ss" (minutes of the hour, seconds), each made once and kept, so panels ticking every
/// second allocate nothing once a time has been shown. Hours are dropped: 3605 seconds show as 00:05.
/// </summary>
public static class CountdownLabels
{
    private const int SecondsPerHour = 3600;
    private static readonly string?[] Labels = new string?[SecondsPerHour];

    /// <summary>The text for <paramref name="seconds"/>; 0 or less shows 00:00.</summary>
    public static string Of(int seconds)
    {
        var index = seconds <= 0 ? 0 : seconds % SecondsPerHour;
        return Labels[index] ??= TimeFormat.Format(index);
    }
}
