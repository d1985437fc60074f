namespace Orebound.Desktop.Startup;

/// <summary>Whether the file system of a folder tells "Save.data" from "save.data" (Linux's do; Windows' and macOS's mostly do not).</summary>
internal static class FileNameCase
{
    /// <summary>
    /// Asked of the folder itself where it can be: the nearest folder on its path with a letter in its name is
    /// looked up spelt in the other case. Found, and not listed beside itself under that spelling, the names are
    /// one. With nothing to ask, the platform's usual file system answers.
    /// </summary>
    public static bool IgnoredAt(string folder)
    {
        for (var dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            var name = Path.GetFileName(dir);
            var parent = Path.GetDirectoryName(dir);
            if (parent == null || !name.Any(char.IsLetter) || !Directory.Exists(dir))
            {
                continue;
            }
            var other = OtherCase(name);
            try
            {
                return Directory.Exists(Path.Combine(parent, other))
                    && !Directory.EnumerateFileSystemEntries(parent, other).Any(p => string.Equals(Path.GetFileName(p), other, StringComparison.Ordinal));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        return !OperatingSystem.IsLinux();
    }

    private static string OtherCase(string name)
        => string.Concat(name.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)));
}
