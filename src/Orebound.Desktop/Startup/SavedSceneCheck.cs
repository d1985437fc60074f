using Game.SaveLoadSystem;
using Orebound.Engine.Content;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// The level a saved game continues in is checked before the start, as the first level is: a fault there would
/// otherwise start the player in the first level and the next save would make that the saved level for good. The
/// settings are only read (the last good copy where they lost the scene), nothing in the data folder changes.
/// </summary>
internal static class SavedSceneCheck
{
    /// <summary>The level the saved game continues in, as the settings lie in the data folder.</summary>
    public static SavedScene Find(ContentLibrary library, string dataRoot)
        => SavedScene.Of(PrefsReading.Of(new DataDirectory(dataRoot)), library.Scenes.Count);

    /// <summary>0 when the saved level (if any) can be played; else says why on <paramref name="error"/> and gives the exit code.</summary>
    public static int Run(ContentLibrary library, int first, string dataRoot, TextWriter error)
    {
        var saved = Find(library, dataRoot);
        if (RefusePastTheEnd(library, saved, dataRoot, error) is var refused and not ExitCodes.Ok)
        {
            return refused;
        }
        if (saved.Index is not { } index || index == first)
        {
            return ExitCodes.Ok;
        }
        var faults = library.Scenes[index].Check();
        if (faults.Count == 0)
        {
            return ExitCodes.Ok;
        }
        ReportFaults(library, index, faults, dataRoot, error);
        return ExitCodes.ContentFault;
    }

    /// <summary>A save made with more levels than the content has: said on <paramref name="error"/>, with the exit code; else 0.</summary>
    public static int RefusePastTheEnd(ContentLibrary library, SavedScene saved, string dataRoot, TextWriter error)
    {
        if (saved is not { Index: null, PastTheEnd: { } past })
        {
            return ExitCodes.Ok;
        }
        error.WriteLine($"orebound: the saved game is in scene {past} (\"{SaveManager.SceneKey}\" in {PrefsStore.FileName}), but the content in " +
            $"{Printable.Escape(library.Root)} has {library.Scenes.Count} scene(s) ({ContentLibrary.SceneListFile}): it is shorter than the save. " +
            $"Nothing is started, so {Untouched(dataRoot)}; play it with the content it was made with.");
        return ExitCodes.ContentFault;
    }

    /// <summary>Says on <paramref name="error"/> that the saved level cannot be loaded, and why.</summary>
    public static void ReportFaults(ContentLibrary library, int index, IReadOnlyList<ContentError> faults, string dataRoot, TextWriter error)
    {
        error.WriteLine($"orebound: the saved game is in the scene '{library.Scenes[index].Name}' (scene {index}), which cannot be loaded:");
        foreach (var fault in faults)
        {
            error.WriteLine(fault.ToString());
        }
        error.WriteLine($"orebound: nothing is started, so {Untouched(dataRoot)}; the game continues there once the scene is mended.");
    }

    private static string Untouched(string dataRoot)
        => $"the save and the settings in {Printable.Escape(new DataDirectory(dataRoot).Root)} are left as they are";
}
