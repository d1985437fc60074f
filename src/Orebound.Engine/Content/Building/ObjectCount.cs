using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Building;

/// <summary>The number of objects a file's entries make, with the size of each placed template counted in.</summary>
internal static class ObjectCount
{
    /// <param name="sizeOf">The objects of a placed template; 1 for one that stands in for a missing template.</param>
    public static long Of(ObjectEntry entry, Func<string, long> sizeOf)
    {
        // By hand with a stack: entries nest as deep as their file, and the count must not depend on recursion.
        long total = 0;
        var pending = new Stack<ObjectEntry>();
        pending.Push(entry);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            total += e.Template != null ? sizeOf(e.Template) : 1;
            if (total > int.MaxValue)
            {
                return total; // already past every bound
            }
            foreach (var child in e.Children)
            {
                pending.Push(child);
            }
            foreach (var ov in e.Overrides)
            {
                foreach (var child in ov.Children)
                {
                    pending.Push(child);
                }
            }
        }
        return total;
    }

    /// <summary>Every template placed in <paramref name="entry"/> or below it, with the entry that places it.</summary>
    public static IEnumerable<ObjectEntry> Placements(ObjectEntry entry)
    {
        var pending = new Stack<ObjectEntry>();
        pending.Push(entry);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            if (e.Template != null)
            {
                yield return e;
            }
            for (var i = e.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(e.Children[i]);
            }
            for (var i = e.Overrides.Count - 1; i >= 0; i--)
            {
                for (var k = e.Overrides[i].Children.Count - 1; k >= 0; k--)
                {
                    pending.Push(e.Overrides[i].Children[k]);
                }
            }
        }
    }
}
