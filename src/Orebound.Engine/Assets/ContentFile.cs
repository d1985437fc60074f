namespace Orebound.Engine.Assets;

/// <summary>
/// A file of the content folder that scene data names, such as a sprite's picture: written as its path from the
/// content folder ("sprites/stone.png"); the loader checks that it is there and keeps where it lies.
/// </summary>
public sealed class ContentFile
{
    public ContentFile(string path, string fullPath)
    {
        Path = path;
        FullPath = fullPath;
    }

    /// <summary>As written: from the content folder, '/' between folders.</summary>
    public string Path { get; }

    /// <summary>Where the file lies on this machine.</summary>
    public string FullPath { get; }

    public override string ToString() => Path;
}
