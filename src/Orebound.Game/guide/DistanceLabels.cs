using System.Globalization;

namespace Game.GuideSystem;

/// <summary>"14 m": each distance's words made once, so a marker that follows a walking miner makes no new text.</summary>
public sealed class DistanceLabels
{
    private const int Kept = 1000;
    private readonly string?[] _labels = new string?[Kept];

    public string Of(int metres)
    {
        if (metres < 0 || metres >= Kept)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} m", metres);
        }
        return _labels[metres] ??= string.Format(CultureInfo.InvariantCulture, "{0} m", metres);
    }
}
