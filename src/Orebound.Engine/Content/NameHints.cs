namespace Orebound.Engine.Content;

/// <summary>"Did you mean" hints for misspelt names in the scene data.</summary>
internal static class NameHints
{
    /// <summary>"; did you mean 'X'?" for the closest of <paramref name="options"/>, or "" when none is close.</summary>
    public static string DidYouMean(string name, IEnumerable<string> options)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var option in options)
        {
            if (string.Equals(option, name, StringComparison.OrdinalIgnoreCase))
            {
                return $"; did you mean '{option}'?";
            }
            var d = Distance(name, option);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = option;
            }
        }
        var allowed = Math.Max(2, name.Length / 3);
        return best != null && bestDistance <= allowed ? $"; did you mean '{best}'?" : "";
    }

    /// <summary>Up to <paramref name="max"/> names joined for a message, with "..." when there are more.</summary>
    public static string List(IEnumerable<string> names, int max = 12)
    {
        var shown = names.Take(max + 1).ToList();
        var text = string.Join(", ", shown.Take(max));
        return shown.Count > max ? text + ", ..." : text;
    }

    private static int Distance(string a, string b)
    {
        // Edit distance, case-insensitive, two rows.
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
