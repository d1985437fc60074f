namespace Orebound.Engine.Persistence;

/// <summary>
/// A temporary file beside a target: a fresh random name, created exclusively (it fails rather than open anything
/// already there, a planted link included), so what is written lands in this new file and nowhere else.
/// </summary>
internal static class TemporaryFile
{
    private const string Ending = ".tmp";
    private const int RandomLength = 32;

    public readonly record struct Made(string Path, FileStream Stream);

    public static Made Create(string target)
    {
        for (var attempt = 0; ; attempt++)
        {
            var path = $"{target}.{RandomHex()}{Ending}";
            try
            {
                return new Made(path, PlainFile.CreateNew(path));
            }
            catch (IOException) when (attempt < 3 && File.Exists(path))
            {
                // Someone took this very name; another fresh one.
            }
        }
    }

    /// <summary>Removes the temporary files a killed write of <paramref name="target"/> left behind (never following a link).</summary>
    public static void RemoveLeftovers(string target)
    {
        var dir = Path.GetDirectoryName(target)!;
        var prefix = Path.GetFileName(target) + ".";
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir, prefix + "*" + Ending))
            {
                var middle = Path.GetFileName(path)[prefix.Length..^Ending.Length];
                if (middle.Length == RandomLength && middle.All(char.IsAsciiHexDigitLower))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; the write itself goes on.
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the target is untouched either way.
        }
    }

    // Fresh, not secret: the file is made exclusively, so a name someone guessed only costs another attempt. The
    // cryptographic source cost a start 4-8 ms (loading the system's cryptography library) at its first name.
    private static string RandomHex()
    {
        Span<byte> bytes = stackalloc byte[RandomLength / 2];
        Random.Shared.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }
}
