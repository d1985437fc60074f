namespace Orebound.Engine.Content;

/// <summary>
/// The .json files of a content folder and its subfolders, with their paths inside it. Links are followed only
/// while they stay inside the folder: a link that leads out, a link to nothing, or a link back to a folder already
/// read (a loop) is reported and not followed, so a content folder can never pull in files from elsewhere or send
/// the reader round in circles.
/// </summary>
internal static class ContentFiles
{
    public static List<(string Full, string Relative)> List(string root, ContentErrors errors)
    {
        var files = new List<(string Full, string Relative)>();
        var realRoot = RealPath(new DirectoryInfo(root));
        var visited = new HashSet<string>(StringComparer.Ordinal) { realRoot };
        var folders = new Queue<(string Path, string Relative)>();
        // A root given as a link is walked at its real place, so what lies inside it is seen as inside.
        folders.Enqueue((realRoot, ""));
        var seen = 0;
        while (folders.Count > 0)
        {
            var (folder, relativeFolder) = folders.Dequeue();
            IEnumerable<FileSystemInfo> entries;
            try
            {
                entries = new DirectoryInfo(folder).EnumerateFileSystemInfos().Take(ContentLimits.MostEntries + 1).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(relativeFolder.Length == 0 ? "." : relativeFolder, 0, "", $"the folder cannot be read: {e.Message}");
                continue;
            }
            foreach (var entry in entries)
            {
                if (++seen > ContentLimits.MostEntries)
                {
                    errors.Add(".", 0, "", $"the folder holds more than {ContentLimits.MostEntries:N0} files and folders: is it the content folder?");
                    return files;
                }
                var relative = relativeFolder.Length == 0 ? entry.Name : $"{relativeFolder}/{entry.Name}";
                var isJson = entry.Name.EndsWith(".json", StringComparison.Ordinal);
                var target = entry;
                if (entry.LinkTarget != null)
                {
                    if (Follow(entry, relative, realRoot, isJson, errors) is not { } resolved)
                    {
                        continue;
                    }
                    target = resolved;
                }
                if (target is DirectoryInfo || (target.Attributes & FileAttributes.Directory) != 0)
                {
                    if (visited.Add(RealPath(target)))
                    {
                        folders.Enqueue((entry.FullName, relative));
                    }
                    else if (entry.LinkTarget != null)
                    {
                        errors.Add(relative, 0, "", "a link back to a folder that is read already (a loop): not followed");
                    }
                }
                else if (isJson)
                {
                    files.Add((entry.FullName, relative));
                }
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Relative, b.Relative));
        return files;
    }

    // The link's final target when it stays inside the folder; null (after saying why, for what would be read) otherwise.
    private static FileSystemInfo? Follow(FileSystemInfo link, string relative, string realRoot, bool isJson, ContentErrors errors)
    {
        FileSystemInfo? target;
        try
        {
            target = link.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            errors.Add(relative, 0, "", "a link that leads round in a loop: not followed");
            return null;
        }
        if (target == null || !target.Exists)
        {
            if (isJson)
            {
                errors.Add(relative, 0, "", "a link to nothing: not followed");
            }
            return null;
        }
        if (!IsInside(RealPath(target), realRoot))
        {
            if (isJson || target is DirectoryInfo)
            {
                errors.Add(relative, 0, "", "a link to a place outside the content folder: not followed");
            }
            return null;
        }
        return target;
    }

    private static bool IsInside(string path, string root)
        => path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The path with a link at its end resolved; links further up the path are taken as the folder names they are.
    private static string RealPath(FileSystemInfo info)
    {
        try
        {
            var resolved = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) : null;
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath((resolved ?? info).FullName));
        }
        catch (IOException)
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(info.FullName));
        }
    }
}
