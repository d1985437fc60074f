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
    /// <summary>0 when the saved level (if any) can be played; else says why on <paramref name="error"/> and gives the exit code.</summary>
    public static int Run(ContentLibrary library, int first, string dataRoot, TextWriter error)
    {
        var data = new DataDirectory(dataRoot);
        var saved = SavedScene.Of(PrefsReading.Of(data), library.Scenes.Count);
        var untouched = $"the save and the settings in {Printable.Escape(data.Root)} are left as they are";
        if (saved is { Index: null, PastTheEnd: { } past })
        {
            error.WriteLine($"orebound: the saved game is in scene {past} (\"{SaveManager.SceneKey}\" in {PrefsStore.FileName}), but the content in " +
                $"{Printable.Escape(library.Root)} has {library.Scenes.Count} scene(s) ({ContentLibrary.SceneListFile}): it is shorter than the save. " +
                $"Nothing is started, so {untouched}; play it with the content it was made with.");
            return ExitCodes.ContentFault;
        }
        if (saved.Index is not { } index || index == first)
        {
            return ExitCodes.Ok;
        }
        var scene = library.Scenes[index];
        var faults = scene.Check();
        if (faults.Count == 0)
        {
            return ExitCodes.Ok;
        }
        error.WriteLine($"orebound: the saved game is in the scene '{scene.Name}' (scene {index}), which cannot be loaded:");
        foreach (var fault in faults)
        {
            error.WriteLine(fault.ToString());
        }
        error.WriteLine($"orebound: nothing is started, so {untouched}; the game continues there once the scene is mended.");
        return ExitCodes.ContentFault;
    }
}
