using System.Globalization;
using Orebound.Engine;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>Where F12's pictures go: "screenshots" in the data folder, numbered on from the highest there (orebound-0001.png, …).</summary>
internal static class ScreenshotFolder
{
    public const string Name = "screenshots";
    private const string Prefix = "orebound-";

    /// <summary>The name, in the data folder, of the next picture.</summary>
    public static string NextName(World world)
    {
        var folder = world.Data.PathOf(Name);
        var next = 1;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*.png"))
            {
                var stem = Path.GetFileNameWithoutExtension(file).AsSpan(Prefix.Length);
                if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= next)
                {
                    next = n + 1;
                }
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"{Name}/{Prefix}{next:0000}.png");
    }
}
