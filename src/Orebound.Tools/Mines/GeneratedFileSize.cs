using System.Text;
using Orebound.Engine.Content;

namespace Orebound.Tools.Mines;

/// <summary>
/// The size of the scene file a run would write, against the most the game reads of one file: counted from the
/// blocks before their text is made (a block's line is never shorter than its template's name twice and the
/// punctuation around them), then measured on the text itself before it is written.
/// </summary>
internal static class GeneratedFileSize
{
    // { "template": "", "name": " 0,0,0", "transform": { "position": [0, 0, 0] } } and the four spaces before it.
    private const int ShortestBlockLine = 79;

    /// <summary>The fewest bytes the file can have once the old blocks of <paramref name="sites"/> give way to <paramref name="layouts"/>.</summary>
    public static long AtLeast(long fileBytes, IReadOnlyList<MineSite> sites, IReadOnlyList<MineLayout> layouts)
    {
        var bytes = fileBytes;
        for (var i = 0; i < sites.Count; i++)
        {
            bytes -= sites[i].Entry.GeneratedBlocks.Take(1).Sum(old => (long)(old.End - old.Start));
            bytes += layouts[i].Blocks.Sum(b => ShortestBlockLine + 2L * Encoding.UTF8.GetByteCount(b.Block.Name));
        }
        return bytes;
    }

    /// <summary>Throws a fault for each mine that has blocks when <paramref name="bytes"/> is more than the game reads.</summary>
    public static void Refuse(long bytes, bool estimated, IReadOnlyList<MineSite> sites, IReadOnlyList<MineLayout> layouts)
    {
        if (bytes <= ContentLimits.MostFileBytes)
        {
            return;
        }
        var size = FormattableString.Invariant($"{(estimated ? "at least " : "")}{bytes:N0} bytes");
        var faults = new List<ContentError>();
        for (var i = 0; i < sites.Count; i++)
        {
            if (layouts[i].Blocks.Count > 0)
            {
                faults.Add(sites[i].Fault(FormattableString.Invariant(
                    $"its {layouts[i].Blocks.Count:N0} blocks would make the scene file {size}, more than the {ContentLimits.MostFileBytes:N0} bytes the game reads of one file: make the mine smaller (Size) or leave more of it empty (the mask)")));
            }
        }
        throw new ContentException(faults);
    }
}
