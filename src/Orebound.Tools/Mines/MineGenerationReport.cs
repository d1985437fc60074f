namespace Orebound.Tools.Mines;

/// <summary>What a run did: the scene file (as the content folder names it), each mine's layout, and whether the file changed.</summary>
internal sealed record MineGenerationReport(string File, string FullPath, IReadOnlyList<(string Mine, MineLayout Layout)> Mines, MineFileOutcome Outcome);

internal enum MineFileOutcome
{
    Written,
    Unchanged,
    NotWritten,
}
