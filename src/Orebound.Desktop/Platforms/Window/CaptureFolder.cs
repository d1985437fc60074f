namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Raylib answers F12 with a capture of its own, "screenshotNNN.png" in the folder that was current when the window
/// opened, whatever the game does with the key. The window opens from a scratch folder of its own, removed when the
/// window closes, so those copies never land where the player started the game; the game's F12 picture goes to the
/// data folder's screenshots/.
/// </summary>
internal sealed class CaptureFolder : IDisposable
{
    private string? _path;

    private CaptureFolder(string? path) => _path = path;

    /// <summary>A fresh scratch folder (or none, where none can be made: Raylib's copies then go where they always went).</summary>
    public static CaptureFolder Create()
    {
        try
        {
            return new CaptureFolder(Directory.CreateTempSubdirectory("orebound-window-").FullName);
        }
        catch (IOException)
        {
            return new CaptureFolder(null);
        }
        catch (UnauthorizedAccessException)
        {
            return new CaptureFolder(null);
        }
    }

    /// <summary>Runs <paramref name="openWindow"/> with the scratch folder current, then returns to the folder of before.</summary>
    public void OpenFrom(Action openWindow)
    {
        var before = Environment.CurrentDirectory;
        var moved = _path != null && TryMoveTo(_path);
        try
        {
            openWindow();
        }
        finally
        {
            if (moved)
            {
                Environment.CurrentDirectory = before;
            }
        }
    }

    private static bool TryMoveTo(string path)
    {
        try
        {
            Environment.CurrentDirectory = path;
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_path == null)
        {
            return;
        }
        try
        {
            Directory.Delete(_path, recursive: true);
        }
        catch (IOException)
        {
            // left behind in the temporary folder, which the system clears
        }
        catch (UnauthorizedAccessException)
        {
        }
        _path = null;
    }
}
