namespace Game.UpgradeSystem;

/// <summary>The step a station offers now, read without buying it: the guide and the rewarded pad name it and check its price.</summary>
public static class StationOffer
{
    /// <summary>The level the station's step on offer would buy; null when it has none left (or its scene data leaves it out).</summary>
    public static Level? Of(ImprovementList? station)
    {
        if (station is not { IsDestroyed: false, HasStepLeft: true })
        {
            return null;
        }
        var table = station.Upgrades[station._Data.levelCursor];
        var levels = table.Levels;
        var cursor = table._Data.levelCursor;
        return levels != null && cursor >= 0 && cursor < levels.Length ? levels[cursor] : null;
    }

    /// <summary>Whether every cost of the step on offer can be paid now.</summary>
    public static bool Affordable(ImprovementList? station)
    {
        if (Of(station) is not { } step)
        {
            return false;
        }
        foreach (var cost in step.price ?? Array.Empty<Cost>())
        {
            if (cost != null && !cost.CheckAmount())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Every level the station's tracks hold, in the order they list them (to check words against each).</summary>
    public static IEnumerable<Level> All(ImprovementList? station)
        => (station?.Upgrades ?? Array.Empty<UpgradeTable>()).Where(t => t != null).SelectMany(t => t.Levels ?? Array.Empty<Level>()).Where(l => l != null);
}
