namespace Orebound.Autopilot;

/// <summary>How the scripted player plays a run ("--autopilot [LEVELS]", "--autopilot-bound S").</summary>
internal sealed record AutopilotSettings
{
    /// <summary>Twenty minutes of game time: no level should take a player that long.</summary>
    public const double DefaultBoundSeconds = 20 * 60;

    /// <summary>Levels to finish before the run ends; null: every level of the scene list, once.</summary>
    public int? Levels { get; init; }

    /// <summary>Seconds of game time a level may take before the autopilot gives up on it.</summary>
    public double BoundSeconds { get; init; } = DefaultBoundSeconds;

    /// <summary>The bound in seconds as messages say it: exactly, since a rounded 0.001 would read "0 s".</summary>
    public string BoundText => BoundSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seconds of game time played into the next level before a run that has finished its levels ends.</summary>
    public double IntoNextLevelSeconds { get; init; } = 1;
}
