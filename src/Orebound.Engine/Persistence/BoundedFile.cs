namespace Orebound.Engine.Persistence;

/// <summary>
/// Reading a whole file that comes from outside, with an upper bound: a file past the bound is refused before it is
/// read, and one that reports no length (a pipe or a device, which could block or never end) is not opened at all.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes; throws <see cref="IOException"/> when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"There is no file {path}.", path);
        }
        // The length of what a link leads to, not of the link itself.
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
        {
            info = target;
        }
        var length = info.Length;
        if (length > maxBytes)
        {
            throw new IOException($"the file has {length:N0} bytes, more than the {maxBytes:N0} a file of the game may have");
        }
        if (length == 0)
        {
            return Array.Empty<byte>();
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The length may change while reading; never read past the bound.
        var buffer = new byte[length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                Array.Resize(ref buffer, read);
                break;
            }
            read += n;
        }
        return buffer;
    }
}
