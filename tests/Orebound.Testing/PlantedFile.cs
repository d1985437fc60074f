using System.Diagnostics;

namespace Orebound.Testing;

/// <summary>What may be planted where the game writes a file, and a folder outside that must stay as it is.</summary>
public sealed class PlantedFile : IDisposable
{
    public const string Kept = "not the game's";

    public PlantedFile()
    {
        Outside = Path.Combine(Path.GetTempPath(), "orebound-planted", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "kept.txt"), Kept);
    }

    /// <summary>The folder links lead into; nothing of the game may land or change there.</summary>
    public string Outside { get; }

    public static readonly string[] Kinds =
    {
        "a link to a file outside", "a link to nothing yet", "a link to a folder", "a link to a pipe", "a pipe", "a folder", "a hard link",
    };

    /// <summary>Puts the kind of thing named at <paramref name="path"/>.</summary>
    public void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "a link to a file outside":
                File.CreateSymbolicLink(path, Path.Combine(Outside, "kept.txt"));
                break;
            case "a link to nothing yet":
                File.CreateSymbolicLink(path, Path.Combine(Outside, "made-through-a-link"));
                break;
            case "a link to a folder":
                Directory.CreateSymbolicLink(path, Outside);
                break;
            case "a link to a pipe":
                Run("mkfifo", Path.Combine(Outside, "pipe"));
                File.CreateSymbolicLink(path, Path.Combine(Outside, "pipe"));
                break;
            case "a pipe":
                Run("mkfifo", path);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a hard link":
                Run("ln", Path.Combine(Outside, "kept.txt"), path);
                break;
            default:
                throw new ArgumentException($"no such kind: {kind}", nameof(kind));
        }
    }

    /// <summary>The outside folder's files and their text, to compare before and after.</summary>
    public string Snapshot()
        => string.Join("\n", Directory.EnumerateFileSystemEntries(Outside).Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) && new FileInfo(p).Length > 0 ? $"{Path.GetFileName(p)}={File.ReadAllText(p)}" : Path.GetFileName(p)));

    /// <summary>Runs <paramref name="act"/>, failing rather than hanging if it waits on a pipe.</summary>
    public static Exception? Within(Action act)
    {
        Exception? thrown = null;
        using var done = new ManualResetEventSlim();
#pragma warning disable RS0030 // a thread of its own, so a write that waits for ever fails the test instead of hanging the run
        var thread = new Thread(() =>
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                thrown = e;
            }
            done.Set();
        }) { IsBackground = true };
#pragma warning restore RS0030
        thread.Start();
        if (!done.Wait(TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("the write waited on a pipe");
        }
        return thrown;
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Outside, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
