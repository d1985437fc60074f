namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Raylib answers F12 with a capture of its own, "screenshotNNN.png" in the folder that was current when the window
/// opened, whatever the game does with the key. The window opens from a scratch folder of its own, removed when the
/// window closes, so those copies never land where the player started the game; the game's F12 picture goes to the
/// data folder's screenshots/.
/// </summary>
internal sealed class CaptureFolder : IDisposable
{
    private readonly string? _path;

    private CaptureFolder(string? path) => _path = path;

    /// <summary>Runs <paramref name="openWindow"/> with the scratch folder current, then returns to the folder of before.</summary>
    public static CaptureFolder OpenFrom(Action openWindow)
    {
        string? scratch = null;
        var before = Environment.CurrentDirectory;
        try
        {
            scratch = Directory.CreateTempSubdirectory("orebound-window-").FullName;
            Environment.CurrentDirectory = scratch;
        }
        catch (IOException)
        {
            scratch = null; // no scratch folder: Raylib's copies go where they always went
        }
        catch (UnauthorizedAccessException)
        {
            scratch = null;
        }
        try
        {
            openWindow();
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
        return new CaptureFolder(scratch);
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
    }
}
