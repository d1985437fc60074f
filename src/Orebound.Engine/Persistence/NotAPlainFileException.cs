namespace Orebound.Engine.Persistence;

/// <summary>
/// Something other than a plain file of its own stands where the game would write: a link, a folder, a pipe, a
/// device, or a file with other names too. Nothing was written there.
/// </summary>
public sealed class NotAPlainFileException : IOException
{
    public NotAPlainFileException(string path, string what)
        : base($"{path} is {what}, not a plain file; the game writes only into plain files of its own")
    {
        Path = path;
    }

    public string Path { get; }
}
