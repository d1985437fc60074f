using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The one texture the interface draws from: the font's glyphs at its top-left corner (where the font's own atlas
/// had them, so the glyph rectangles stay as they are), a white patch for plain shapes, and the sprite pictures,
/// added at their first use on shelves below. Rectangles, pictures and text then share one texture, and a layer of
/// the interface is one draw call. Mipmapped, so a 64-pixel icon stays crisp at 32 pixels.
/// </summary>
internal sealed unsafe class UIAtlas : IDisposable
{
    private const int MinWidth = 1024;
    private const int WhiteSize = 8;

    // Room around each picture, so the smaller mipmap levels do not mix neighbours' pixels.
    private const int Gutter = 8;

    private Image _pixels;
    private Texture2D _texture;
    private bool _added;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>Built around the font's atlas picture (any format; the caller keeps it).</summary>
    public UIAtlas(Image fontPicture)
    {
        var fontImage = Rgba(fontPicture);
        var width = MinWidth;
        while (width < fontImage.Width + Gutter + WhiteSize)
        {
            width *= 2;
        }
        _pixels = Raylib.GenImageColor(width, fontImage.Height + 2 * Gutter + 128, Color.Blank);
        Copy(fontImage, 0, 0);
        // The white patch sits right of the glyphs; shapes sample its middle, well clear of its edges.
        var white = Raylib.GenImageColor(WhiteSize, WhiteSize, Color.White);
        Copy(white, fontImage.Width + Gutter, 0);
        Raylib.UnloadImage(white);
        var inset = WhiteSize / 2f - 1f;
        White = new Rectangle(fontImage.Width + Gutter + inset, inset, WhiteSize - 2f * inset, WhiteSize - 2f * inset);
        _shelfX = 0;
        _shelfY = fontImage.Height + Gutter;
        _shelfHeight = 0;
        Raylib.UnloadImage(fontImage);
        Upload();
    }

    /// <summary>The atlas on the driver, uploaded first if pictures were added since.</summary>
    public Texture2D Texture
    {
        get
        {
            Flush();
            return _texture;
        }
    }

    /// <summary>Uploads the atlas if pictures were added since its last upload: once for all the pictures a frame adds.</summary>
    public void Flush()
    {
        if (_added)
        {
            Upload();
        }
    }

    /// <summary>Where plain shapes take their colour from: a patch of white pixels.</summary>
    public Rectangle White { get; }

    public int Width => _pixels.Width;

    public int Height => _pixels.Height;

    /// <summary>Places a copy of a picture in the atlas; its rectangle there in pixels. The atlas grows when it is full.</summary>
    public Rectangle Add(Image original)
    {
        var picture = Rgba(original);
        if (_shelfX + picture.Width + Gutter > _pixels.Width)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + Gutter;
            _shelfHeight = 0;
        }
        var needed = _shelfY + picture.Height + Gutter;
        if (needed > _pixels.Height)
        {
            var height = _pixels.Height;
            while (height < needed)
            {
                height *= 2;
            }
            Raylib.ImageResizeCanvas(ref _pixels, _pixels.Width, height, 0, 0, Color.Blank);
        }
        var place = new Rectangle(_shelfX, _shelfY, picture.Width, picture.Height);
        Copy(picture, _shelfX, _shelfY);
        _shelfX += picture.Width + Gutter;
        _shelfHeight = Math.Max(_shelfHeight, picture.Height);
        Raylib.UnloadImage(picture);
        _added = true;
        return place;
    }

    // Converting replaces an image's pixels, so it works on a copy the caller's image is not freed under.
    private static Image Rgba(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        return copy;
    }

    private void Copy(Image from, int x, int y)
    {
        var source = (byte*)from.Data;
        var target = (byte*)_pixels.Data;
        var rowBytes = from.Width * 4;
        for (var row = 0; row < from.Height; row++)
        {
            Buffer.MemoryCopy(source + row * rowBytes, target + ((y + row) * _pixels.Width + x) * 4, rowBytes, rowBytes);
        }
    }

    // Pictures are added a handful of times in a run (each sprite once, most in the first frame), so the whole texture
    // is simply made again, once for all that were added before it is next drawn from.
    private void Upload()
    {
        _added = false;
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }
        // The mipmaps are made from the pixels here rather than by the driver: software OpenGL compiles a program for
        // its first mipmaps, some 40 ms of the first frame, where these take a fraction of a millisecond.
        var levels = Raylib.ImageCopy(_pixels);
        Raylib.ImageMipmaps(ref levels);
        _texture = Raylib.LoadTextureFromImage(levels);
        Raylib.UnloadImage(levels);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        // Raylib's own shapes (the readout's box, the advertisement's card) draw from the same texture.
        Raylib.SetShapesTexture(_texture, White);
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(default, default);
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
        Raylib.UnloadImage(_pixels);
        _pixels = default;
    }
}
