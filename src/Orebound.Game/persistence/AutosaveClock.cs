namespace Game.SaveLoadSystem;

/// <summary>
/// When the game saves by itself, in seconds of play (unscaled time): every <see cref="RegularSeconds"/>, and within
/// <see cref="SoonSeconds"/> of progress the player finished or paid for, but never twice within that second.
/// </summary>
internal sealed class AutosaveClock
{
    public const double RegularSeconds = 30;
    public const double SoonSeconds = 1;

    private double _lastSave;
    private double? _soonDue;

    public enum Due { None, Soon, Regular }

    /// <summary>A save was written (or found needless) at <paramref name="now"/>: the clock starts again.</summary>
    public void Saved(double now)
    {
        _lastSave = now;
        _soonDue = null;
    }

    /// <summary>Progress to keep: a save within a second, as soon as the last one is a second old.</summary>
    public void WantSoon(double now) => _soonDue ??= Math.Max(now, _lastSave + SoonSeconds);

    public Due At(double now)
        => _soonDue is { } due && now >= due ? Due.Soon
            : now >= _lastSave + RegularSeconds ? Due.Regular
            : Due.None;
}
