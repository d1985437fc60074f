using System.Security.Cryptography;

namespace Orebound.Engine.Content.Live;

/// <summary>
/// What a content folder holds: a hash of each scene data file's bytes, by its path in the folder. Two digests are
/// equal when every file is byte for byte the same, whatever their times say (an edit undone is no change).
/// </summary>
public sealed class ContentDigest
{
    private readonly Dictionary<string, string> _files;

    private ContentDigest(Dictionary<string, string> files) => _files = files;

    /// <summary>Reads every file of the folder the loader reads (bounded as it is: 16 MB a file).</summary>
    public static ContentDigest Take(string root)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (full, relative) in ContentFiles.List(root, new ContentErrors()))
        {
            var bytes = ContentFileText.ReadBytes(full, relative, new ContentErrors());
            files[relative] = bytes == null ? "" : Convert.ToHexString(SHA256.HashData(bytes));
        }
        return new ContentDigest(files);
    }

    public bool SameAs(ContentDigest other)
        => other._files.Count == _files.Count && _files.All(f => other._files.TryGetValue(f.Key, out var hash) && hash == f.Value);

    /// <summary>The files that are new, changed or gone against <paramref name="before"/>, in path order.</summary>
    public IReadOnlyList<string> ChangedSince(ContentDigest before)
        => _files.Keys.Union(before._files.Keys)
            .Where(f => _files.GetValueOrDefault(f) != before._files.GetValueOrDefault(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
}
