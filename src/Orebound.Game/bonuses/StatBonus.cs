namespace Game.BuffSystem;

/// <summary>The rule the four stat bonuses share about the change notifications they hear.</summary>
internal static class StatBonus
{
    /// <summary>
    /// Whether a change notification of <paramref name="notified"/> is still what the configuration holds. One that
    /// is not was overtaken inside the same notification: an earlier running instance has already absorbed it and
    /// written the bonus value back, so absorbing it again would record the bonus value as the base.
    /// </summary>
    public static bool StillHolds(float current, float notified) => current.Equals(notified);

    public static bool StillHolds(int current, int notified) => current == notified;
}
