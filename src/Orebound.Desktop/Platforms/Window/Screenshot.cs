using Orebound.Engine;
using Orebound.Engine.Persistence;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Saves what has been drawn so far this frame, before it is shown, as a PNG. The picture is made in memory and
/// written by the game itself, in one step and never through a link planted where it goes.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>"--screenshot FILE": the picture at a path of the player's choosing.</summary>
    public static void Write(World world, string path)
    {
        var full = Path.GetFullPath(path);
        Save(world, full, png =>
        {
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            AtomicFile.Write(full, png);
        });
    }

    /// <summary>F12: the picture as a file of the data folder (screenshots/…).</summary>
    public static void WriteToDataFolder(World world, string name)
        => Save(world, world.Data.PathOf(name), png => world.Data.WriteAllBytes(name, png));

    private static void Save(World world, string shown, Action<byte[]> write)
    {
        Rlgl.DrawRenderBatchActive();
        var png = Encode();
        if (png == null)
        {
            world.Log.Error($"Screenshot not written: {shown}: the picture could not be made");
            return;
        }
        try
        {
            write(png);
            world.Log.Info($"Screenshot written: {shown}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Screenshot not written: {shown}: {e.Message}");
        }
    }

    private static byte[]? Encode()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = Raylib.ExportImageToMemory(image, fileType, &size);
            if (data == null || size <= 0)
            {
                return null;
            }
            var png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return png;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
