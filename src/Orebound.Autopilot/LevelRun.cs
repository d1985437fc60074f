namespace Orebound.Autopilot;

/// <summary>How one level went: its name, the game time spent in it, and whether it was left through its exit.</summary>
internal readonly record struct LevelRun(string Name, double Seconds, bool Finished)
{
    public override string ToString() => Finished
        ? $"level '{Name}' finished in {Seconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} s of game time"
        : $"level '{Name}' played for {Seconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} s of game time, not finished";
}
