/*
 * Reads the frame's pixels back and exports them as a PNG, creating the target folder when needed
 * and logging the outcome.
 */
using Orebound.Engine;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>Saves what has been drawn so far this frame, before it is shown, as a PNG.</summary>
internal static class Screenshot
{
    public static void Write(World world, string path)
    {
        // Raylib batches its shapes, so those still waiting must be drawn before the pixels are
        // read, or the picture would lack them.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            var image = Raylib.LoadImageFromScreen();
            // A failed export comes back as false, not as an exception; the image is unloaded
            // either way.
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                world.Log.Info($"Screenshot written: {full}");
            }
            else
            {
                world.Log.Error($"Screenshot not written: {full}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Screenshot not written: {full}: {e.Message}");
        }
    }
}
