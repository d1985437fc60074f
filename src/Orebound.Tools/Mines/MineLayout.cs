namespace Orebound.Tools.Mines;

/// <summary>What the generator made of a mine: its blocks in file order, and what became of the other cells.</summary>
internal sealed class MineLayout
{
    public MineLayout(MineSettings settings, IReadOnlyList<PlacedBlock> blocks, long maskedOut, long keptClear)
    {
        Settings = settings;
        Blocks = blocks;
        MaskedOut = maskedOut;
        KeptClear = keptClear;
    }

    public MineSettings Settings { get; }

    /// <summary>Row by row: up (Y) outermost, then Z, then X.</summary>
    public IReadOnlyList<PlacedBlock> Blocks { get; }

    /// <summary>Cells the mask noise left empty.</summary>
    public long MaskedOut { get; }

    /// <summary>Cells the mask filled but that touch a collider on the IgnoreMask layers.</summary>
    public long KeptClear { get; }

    /// <summary>How many blocks of each template: the main one, then the layers' in list order.</summary>
    public IEnumerable<(string Template, int Count)> CountsByTemplate()
    {
        var counts = Blocks.GroupBy(b => b.Block.Name).ToDictionary(g => g.Key, g => g.Count());
        return new[] { Settings.MainBlock.Name }.Concat(Settings.Layers.Select(l => l.Block.Name)).Distinct()
            .Select(name => (name, counts.GetValueOrDefault(name)));
    }
}
