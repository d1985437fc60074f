namespace Orebound.Testing;

/// <summary>The order in which things happened during a test: steps, listeners, hooks.</summary>
public static class Journal
{
    private static readonly List<string> Lines = new();

    public static IReadOnlyList<string> Entries => Lines;

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The entries recorded since <paramref name="mark"/> (an earlier <see cref="Entries"/> count).</summary>
    public static string[] Since(int mark) => Lines.Skip(mark).ToArray();
}
