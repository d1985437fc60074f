using Orebound.Engine.Diagnostics;

namespace Orebound.Desktop.Startup;

/// <summary>
/// The checks of paths given on the command line, before anything is read or written there. A refusal is a
/// <see cref="FormatException"/> that says what was wrong with which argument.
/// </summary>
internal static class PathArguments
{
    // The system's own trees: files there are settings of the machine or devices, never a file of the game.
    private static readonly string[] SystemTrees = { "/proc", "/sys", "/dev" };

    /// <summary>A folder argument: a name that can be a path. Whether the folder exists is for its user to say.</summary>
    /// <param name="written">The program writes there: the system's own trees are refused.</param>
    public static string Folder(string option, string value, bool written = false)
    {
        var full = FullPath(option, value, "folder");
        if (File.Exists(full))
        {
            throw new FormatException($"{option} names a file, not a folder: {Shown(full)}");
        }
        if (written)
        {
            RefuseSystemTrees(option, full);
        }
        return value;
    }

    /// <summary>A file the program writes: in a folder that exists, not a folder itself, not in the system's own trees.</summary>
    public static string OutputFile(string option, string value)
    {
        var full = FullPath(option, value, "file");
        if (Directory.Exists(full))
        {
            throw new FormatException($"{option} names a folder, not a file: {Shown(full)}");
        }
        RefuseSystemTrees(option, full);
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            throw new FormatException($"{option}: the folder {Shown(folder ?? full)} does not exist");
        }
        return value;
    }

    /// <summary>A file argument: a name that can be a path, not a folder. Whether the file can be read or written is for its user to say.</summary>
    public static string FileName(string option, string value)
    {
        var full = FullPath(option, value, "file");
        if (Directory.Exists(full))
        {
            throw new FormatException($"{option} names a folder, not a file: {Shown(full)}");
        }
        return value;
    }

    private static void RefuseSystemTrees(string option, string full)
    {
        foreach (var tree in SystemTrees)
        {
            if (full == tree || full.StartsWith(tree + "/", StringComparison.Ordinal))
            {
                throw new FormatException($"{option} names a place of the system ({tree}), not one for the files of the game: {Shown(full)}");
            }
        }
    }

    private static string FullPath(string option, string value, string what)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new FormatException($"{option} needs a {what} name, not an empty one");
        }
        if (value.Contains('\0', StringComparison.Ordinal))
        {
            throw new FormatException($"{option}: '{Printable.Escape(value)}' is not a {what} name (it holds a NUL character)");
        }
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new FormatException($"{option}: '{Printable.Escape(value)}' is not a {what} name ({e.Message})");
        }
    }

    private static string Shown(string path) => Printable.Escape(path);
}
