using Orebound.Engine.Assets;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The pictures of sprites, read from their files the first time one is drawn and placed in the interface's atlas
/// for the run. A file that cannot be read is reported once; its sprites fall back to their shape.
/// </summary>
internal sealed class SpriteTextures
{
    private readonly Dictionary<string, Rectangle?> _loaded = new(StringComparer.Ordinal);
    private readonly UIAtlas _atlas;
    private readonly Action<string> _report;

    public SpriteTextures(UIAtlas atlas, Action<string> report)
    {
        _atlas = atlas;
        _report = report;
    }

    /// <summary>Uploads the atlas once for the pictures added since.</summary>
    public void Flush() => _atlas.Flush();

    /// <summary>The picture's rectangle in the atlas, in pixels.</summary>
    public bool TryGet(ContentFile file, out Rectangle source)
    {
        if (!_loaded.TryGetValue(file.FullPath, out var known))
        {
            known = Load(file);
            _loaded.Add(file.FullPath, known);
        }
        source = known ?? default;
        return known != null;
    }

    private Rectangle? Load(ContentFile file)
    {
        var picture = File.Exists(file.FullPath) ? Raylib.LoadImage(file.FullPath) : default;
        if (!Raylib.IsImageValid(picture))
        {
            _report($"Sprite picture '{file.Path}' could not be read; its shape is drawn instead.");
            return null;
        }
        var place = _atlas.Add(picture);
        Raylib.UnloadImage(picture);
        return place;
    }
}
