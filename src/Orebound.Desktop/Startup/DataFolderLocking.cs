using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// One game per data folder: the program takes the folder's lock before the world touches anything there, so two
/// games never write over each other's save or clear each other's half-written files.
/// </summary>
internal static class DataFolderLocking
{
    /// <summary>
    /// Before the window opens: the lock of a folder that has a lock file, where another game may be playing, so a
    /// second game says so without a window flashing up. Null, and nothing touched, for a folder with no lock file
    /// (a first start there) or one that cannot be written: such a folder is locked once the content is known good.
    /// </summary>
    public static DataDirectoryLock? TakeIfPlayedIn(string dataRoot, TextWriter error, out int refused)
    {
        refused = ExitCodes.Ok;
        if (!File.Exists(Path.Combine(Path.GetFullPath(dataRoot), DataDirectoryLock.FileName)) || !new DataDirectory(dataRoot).CanWrite(out _))
        {
            return null;
        }
        return Take(dataRoot, error, out refused);
    }

    /// <summary>
    /// The lock of <paramref name="dataRoot"/>, or null with the exit code in <paramref name="refused"/> (and the
    /// message on <paramref name="error"/>) when the game must not run there.
    /// </summary>
    public static DataDirectoryLock? Take(string dataRoot, TextWriter error, out int refused)
    {
        refused = ExitCodes.Ok;
        var shown = Printable.Escape(Path.GetFullPath(dataRoot));
        try
        {
            return DataDirectoryLock.Take(dataRoot);
        }
        catch (DataDirectoryInUseException e)
        {
            error.WriteLine($"orebound: the game is already running with the data folder {shown} (another orebound holds {Printable.Escape(e.LockPath)}); " +
                $"close it first, or give this one another --data-dir (exit code {ExitCodes.AlreadyRunning}).");
            refused = ExitCodes.AlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"orebound: the data folder {shown} cannot be locked for this run ({Printable.Escape(e.Message)}); " +
                $"nothing is started and nothing there is changed (exit code {ExitCodes.NotWritten}).");
            refused = ExitCodes.NotWritten;
        }
        return null;
    }
}
