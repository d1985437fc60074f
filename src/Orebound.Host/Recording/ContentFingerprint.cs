using System.IO.Hashing;
using System.Text;

namespace Orebound.Host.Recording;

/// <summary>
/// A short text that changes whenever anything of a content folder changes (a file added, removed, renamed or
/// edited): a replay compares it with the recording's, since other content would play another game.
/// </summary>
internal static class ContentFingerprint
{
    /// <summary>The fingerprint of the built-in scene, which has no folder.</summary>
    public const string BuiltIn = "built-in";

    public static string Of(string? contentDir)
    {
        if (contentDir == null)
        {
            return BuiltIn;
        }
        var root = Path.GetFullPath(contentDir);
        var hash = new XxHash128();
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(full => (Full: full, Relative: Path.GetRelativePath(root, full).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var (full, relative) in files)
        {
            // Each part with its length first, so no two folders run together into the same stream.
            var name = Encoding.UTF8.GetBytes(relative);
            var bytes = File.ReadAllBytes(full);
            BitConverter.TryWriteBytes(length, (long)name.Length);
            hash.Append(length);
            hash.Append(name);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }
}
