using Game.SaveLoadSystem;
using Orebound.Desktop.Platforms.Window;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// The options that write a file of the player's choosing (--state-file, --record, --screenshot) never name a file
/// of the game's own in the data folder: "--state-file DATA/save.data" would replace the save with a report. The
/// paths are compared where they really lead (links and ".." followed), without regard to case on a file system
/// that has none. Other files in the data folder (a report, a picture, a recording kept beside the save) are fine.
/// </summary>
internal static class DataFolderOutputs
{
    // The game's files at the top of the data folder. A name that begins with one of them and a dot is the game's
    // too: its temporary files and the damaged copies kept aside (save.data.bad, prefs.json.bad).
    private static readonly string[] GameFiles =
    {
        SaveManager.SaveFileName.TrimStart('/'), PrefsStore.FileName, PrefsStore.LastGoodFileName, GameLog.FileName,
        GameLog.PreviousFileName, Kelvane.KelvaneSettings.Default.AnalyticsFile, DataDirectoryLock.FileName,
    };

    // Folders of the data folder whose every file is the game's.
    private static readonly string[] GameFolders = { ScreenshotFolder.Name };

    /// <summary>Why an output option names a file of the game in the data folder, or null when none does.</summary>
    public static string? Conflict(CommandLine options)
    {
        var outputs = new[] { ("--state-file", options.StateFile), ("--record", options.Record), ("--screenshot", options.Screenshot) };
        if (outputs.All(o => string.IsNullOrEmpty(o.Item2)))
        {
            return null;
        }
        var data = RealPath.Of(options.DataDir ?? DataDirectory.DefaultRoot());
        var comparison = FileNameCase.IgnoredAt(data) ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var (option, path) in outputs)
        {
            // A name that cannot be a path names no file of the folder; its own check refuses it.
            if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal))
            {
                continue;
            }
            if (GameFileAt(data, RealPath.Of(path), comparison) is { } name)
            {
                return $"{option} names {Printable.Escape(name)} in the data folder {Printable.Escape(data)}, the game's own file: " +
                    "the run would write over it. Name a file of its own";
            }
        }
        return null;
    }

    // The game's file (or folder) that the output lands on, or null.
    private static string? GameFileAt(string data, string output, StringComparison comparison)
    {
        var inside = data.EndsWith(Path.DirectorySeparatorChar) ? data : data + Path.DirectorySeparatorChar;
        if (!output.StartsWith(inside, comparison))
        {
            return null;
        }
        var relative = output[inside.Length..];
        var top = relative.Split(Path.DirectorySeparatorChar)[0];
        if (top.Length < relative.Length)
        {
            return GameFolders.FirstOrDefault(f => string.Equals(f, top, comparison)) is { } folder ? $"{folder}{Path.DirectorySeparatorChar}" : null;
        }
        return GameFiles.Any(f => string.Equals(top, f, comparison) || top.StartsWith(f + ".", comparison)) ? top : null;
    }
}
