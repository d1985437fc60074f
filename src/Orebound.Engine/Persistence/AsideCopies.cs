namespace Orebound.Engine.Persistence;

/// <summary>
/// Files kept aside because they could not be read, so that nothing in them is lost: the newest under the aside name
/// ("save.data.bad"), the older ones numbered ("save.data.1.bad", "save.data.2.bad", …), at most
/// <see cref="MostKept"/>; past that the oldest goes. A file that is byte for byte the newest copy already kept only
/// replaces it, so a damage that comes back run after run does not push the older copies out.
/// </summary>
internal static class AsideCopies
{
    public const int MostKept = 5;

    public static void Keep(string path, string asidePath)
    {
        if (!SameBytes(path, asidePath))
        {
            // From the oldest down: the last place is overwritten, so the oldest copy is the one that goes.
            for (var n = MostKept - 1; n >= 1; n--)
            {
                var older = Numbered(asidePath, n - 1);
                if (File.Exists(older) || IsLink(older))
                {
                    File.Move(older, Numbered(asidePath, n), overwrite: true);
                }
            }
        }
        File.Move(path, asidePath, overwrite: true);
    }

    /// <summary>The <paramref name="n"/>th copy: 0 is the aside name itself, n the number put before its last ending.</summary>
    public static string Numbered(string asidePath, int n)
    {
        if (n == 0)
        {
            return asidePath;
        }
        var dot = asidePath.LastIndexOf('.');
        var slash = asidePath.LastIndexOf(Path.DirectorySeparatorChar);
        return dot > slash + 1
            ? $"{asidePath[..dot]}.{n}{asidePath[dot..]}"
            : $"{asidePath}.{n}";
    }

    private static bool SameBytes(string path, string other)
    {
        try
        {
            if (!File.Exists(other) || IsLink(other) || new FileInfo(path).Length != new FileInfo(other).Length)
            {
                return false;
            }
            return BoundedFile.ReadAll(path, DataDirectory.MostReadBytes).AsSpan().SequenceEqual(BoundedFile.ReadAll(other, DataDirectory.MostReadBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // keep both
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
