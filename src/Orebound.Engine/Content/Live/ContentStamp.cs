namespace Orebound.Engine.Content.Live;

/// <summary>
/// What a content folder's files look like from outside: each scene data file's path, size and time of its last
/// write. Cheap to take (no file is read), so a watch can take one a few times a second and see a save at once.
/// </summary>
public sealed class ContentStamp : IEquatable<ContentStamp>
{
    private readonly (string Relative, long Length, long Written)[] _files;

    private ContentStamp((string, long, long)[] files) => _files = files;

    public int FileCount => _files.Length;

    /// <summary>Looks at the folder's files as the loader finds them (links that lead out are not followed).</summary>
    public static ContentStamp Take(string root)
    {
        var files = new List<(string, long, long)>();
        foreach (var (full, relative) in ContentFiles.List(root, new ContentErrors()))
        {
            var info = new FileInfo(full);
            // A file gone between the listing and the look (an editor saving by rename) counts as changed.
            files.Add(info.Exists ? (relative, info.Length, info.LastWriteTimeUtc.Ticks) : (relative, -1, 0));
        }
        return new ContentStamp(files.ToArray());
    }

    public bool Equals(ContentStamp? other) => other != null && _files.AsSpan().SequenceEqual(other._files);

    public override bool Equals(object? obj) => Equals(obj as ContentStamp);

    public override int GetHashCode() => _files.Length;
}
