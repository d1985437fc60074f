using System.Reflection;
using Orebound.Engine;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The game's icon in the window's title bar and the task bar. The picture travels inside the program (the same
/// file as content/sprites/icon.png), so a window over any content folder shows it.
/// </summary>
internal static class WindowIcon
{
    public const string ResourceName = "Orebound.Icon.png";

    /// <summary>The icon's PNG bytes, or null when the program was built without it.</summary>
    public static byte[]? Bytes()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            return null;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Gives the open window the icon; a picture that cannot be read is said once and the window goes on without it.</summary>
    public static void Apply(World world)
    {
        var bytes = Bytes();
        if (bytes == null)
        {
            world.Log.Warning("Window: the program holds no icon; the window shows the system's");
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image))
        {
            world.Log.Warning("Window: the icon could not be read; the window shows the system's");
            return;
        }
        // GLFW wants 8-bit RGBA and copies the pixels, so the image can go at once.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
