namespace Orebound.Desktop.Startup;

/// <summary>
/// Where a path really leads: relative to the working folder, every link along it followed and every ".." taken
/// after the link before it, as the system itself walks a path. Names past the last one that exists are kept as
/// they are.
/// </summary>
internal static class RealPath
{
    // As the system's own bound on links in one path: a loop of links ends here instead of for ever.
    private const int MostLinks = 40;

    public static string Of(string path)
    {
        var links = 0;
        return Walk(Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path), ref links);
    }

    private static string Walk(string path, ref int links)
    {
        var root = Path.GetPathRoot(path) ?? "";
        var current = root;
        foreach (var part in path[root.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            string? target = null;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // Cannot be looked at: taken as it is written.
            }
            if (target != null && links++ < MostLinks)
            {
                next = Walk(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref links);
            }
            current = next;
        }
        return Path.TrimEndingDirectorySeparator(current.Length == 0 ? root : current);
    }
}
