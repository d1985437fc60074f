using Orebound.Engine.Assets;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The pictures of sprites, loaded from their files the first time one is drawn and kept for the run. A file that
/// cannot be read is reported once; its sprites fall back to their shape.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);
    private readonly Action<string> _report;

    public SpriteTextures(Action<string> report) => _report = report;

    public bool TryGet(ContentFile file, out Texture2D texture)
    {
        if (!_loaded.TryGetValue(file.FullPath, out var known))
        {
            known = Load(file);
            _loaded.Add(file.FullPath, known);
        }
        texture = known ?? default;
        return known != null;
    }

    private Texture2D? Load(ContentFile file)
    {
        var image = File.Exists(file.FullPath) ? Raylib.LoadImage(file.FullPath) : default;
        if (!Raylib.IsImageValid(image))
        {
            _report($"Sprite picture '{file.Path}' could not be read; its shape is drawn instead.");
            return null;
        }
        // Mipmaps keep a 64-pixel icon crisp when it is drawn at 32 pixels or smaller. Made from the picture here
        // rather than by the driver: software OpenGL compiles a program for its first mipmaps, some 40 ms of the
        // first frame, where these take a fraction of a millisecond.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _report($"Sprite picture '{file.Path}' could not be read; its shape is drawn instead.");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _loaded.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _loaded.Clear();
    }
}
