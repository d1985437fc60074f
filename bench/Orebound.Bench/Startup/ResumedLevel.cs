namespace Orebound.Bench.Startup;

/// <summary>A data folder holding a game saved in the third level, made by the game itself (headless, a few frames there).</summary>
internal static class ResumedLevel
{
    public static string Make(string game, string folder)
    {
        StartupBench.Start(game, "--headless", "--scene", "2", "--frames", "5", "--no-analytics", "--data-dir", folder);
        if (!File.Exists(Path.Combine(folder, "save.data")))
        {
            throw new InvalidOperationException($"the game saved nothing in {folder}");
        }
        return folder;
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            // The lock and the logs are the run's own, not the saved game's.
            if (name is "orebound.lock" || name.EndsWith(".log", StringComparison.Ordinal))
            {
                continue;
            }
            File.Copy(file, Path.Combine(to, name));
        }
    }
}
