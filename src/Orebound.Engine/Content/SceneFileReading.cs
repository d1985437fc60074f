using Newtonsoft.Json.Linq;

namespace Orebound.Engine.Content;

/// <summary>
/// A scene file read and parsed ahead (the program does it on a thread of its own for the level it expects to start
/// in, while the rest of the content is read). <see cref="FileSceneSource.Preload(out ScenePreload?, SceneFileReading?)"/>
/// takes the parsed file when it is that scene's and was read whole; otherwise the scene reads its file itself, and
/// says its faults as always.
/// </summary>
public sealed class SceneFileReading
{
    private SceneFileReading(string fullPath, JToken? parsed)
    {
        FullPath = fullPath;
        Parsed = parsed;
    }

    /// <summary>The file's full path.</summary>
    public string FullPath { get; }

    /// <summary>The parsed file; null when it could not be read whole.</summary>
    internal JToken? Parsed { get; }

    public static SceneFileReading Read(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        var errors = new ContentErrors();
        var token = ContentLibrary.ParseFile(full, Path.GetFileName(full), errors);
        return new SceneFileReading(full, errors.Count == 0 ? token : null);
    }
}
