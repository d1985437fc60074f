using Orebound.Engine.App;
using Game.SaveLoadSystem;
using Orebound.Engine.Content;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// What the program reads before the game starts, off the main thread while the window opens: the content, and the
/// level the run starts in, read and built once (the same objects are then loaded). With no level named, a saved game
/// starts straight in its saved level when that is known and good, instead of in the first level and then loading
/// the saved one. Nothing in the data folder changes here: the settings are only read.
/// </summary>
internal sealed class StartupContent
{
    private StartupContent(ContentTypes types, ContentLibrary? library, string? libraryFault)
    {
        Types = types;
        Library = library;
        LibraryFault = libraryFault;
    }

    /// <summary>The types scene data may name (found once; the live reload reads changed data with them).</summary>
    public ContentTypes Types { get; }

    /// <summary>The content, or null when it cannot be loaded (<see cref="LibraryFault"/> says why).</summary>
    public ContentLibrary? Library { get; }

    public string? LibraryFault { get; }

    /// <summary>The level the run starts in.</summary>
    public int Scene { get; private set; }

    /// <summary>True when the run starts in the saved game's level instead of the first, since no level was named.</summary>
    public bool StartsInSavedLevel { get; private set; }

    /// <summary>The starting level, built, when it has no fault.</summary>
    public ScenePreload? Preload { get; private set; }

    /// <summary>The start-up hooks of the game's assemblies, in the order they run (found by looking at every type).</summary>
    public IReadOnlyList<System.Reflection.MethodInfo> Hooks { get; private set; } = [];

    /// <summary>Why the game cannot start in its level (lines to print) and the exit code, or 0.</summary>
    public int SceneFaultCode { get; private set; }

    public string SceneFaults { get; private set; } = "";

    /// <param name="sceneFiles">The scene list's files (the check before the window found them): the starting level's is
    /// read and parsed on a thread of its own meanwhile.</param>
    public static Task<StartupContent> Begin(string contentDir, int? scene, string dataRoot, IReadOnlyList<string> sceneFiles)
    {
        var ahead = Task.Run(() => ReadAhead(sceneFiles, scene, dataRoot));
        return Task.Run(() => Read(contentDir, scene, dataRoot, ahead));
    }

    // The level the run is expected to start in, read and parsed beside the content. Only a head start: the
    // level's own read stands in for it whenever it is not that file, read whole.
    private static SceneFileReading? ReadAhead(IReadOnlyList<string> sceneFiles, int? named, string dataRoot)
    {
        var index = named ?? SavedScene.Of(PrefsReading.Of(new DataDirectory(dataRoot)), sceneFiles.Count).Index ?? 0;
        var reading = index < sceneFiles.Count ? SceneFileReading.Read(sceneFiles[index]) : null;
        StartupMarks.Mark("reader: starting level parsed");
        return reading;
    }

    public static StartupContent Read(string contentDir, int? named, string dataRoot, Task<SceneFileReading?>? ahead = null)
    {
        var types = ContentTypes.FromAssemblies(GameProgram.GameAssemblies);
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(contentDir, types);
        }
        catch (ContentException e)
        {
            return new StartupContent(types, null, $"orebound: the content in {Path.GetFullPath(contentDir)} cannot be loaded:{Environment.NewLine}{e.Message}");
        }
       
        StartupMarks.Mark("worker: content loaded");
        var result = new StartupContent(types, library, null) { Hooks = AppLifecycle.FindStartupHooks(GameProgram.GameAssemblies) };
        StartupMarks.Mark("worker: hooks found");
        var faults = new StringWriter();
        result.SceneFaultCode = named is { } first ? result.ReadNamed(first, dataRoot, ahead, faults) : result.ReadSaved(dataRoot, ahead, faults);
        result.SceneFaults = faults.ToString();
        StartupMarks.Mark("worker: starting level built");
        return result;
    }

    // A level named on the command line (or a replay's): it starts there, and the saved level is checked beside it.
    private int ReadNamed(int first, string dataRoot, Task<SceneFileReading?>? ahead, TextWriter faults)
    {
        Scene = first;
        if (first >= Library!.Scenes.Count)
        {
            return ExitCodes.Ok; // the program refuses the number itself, after a replay has had its say
        }
        var source = Library.Scenes[first];
        var sceneFaults = source.Preload(out var preload, ahead?.GetAwaiter().GetResult());
        if (sceneFaults.Count > 0)
        {
            ReportSceneFaults(source, sceneFaults, faults);
            return ExitCodes.ContentFault;
        }
        Preload = preload;
        return SavedSceneCheck.Run(Library, first, dataRoot, faults);
    }

    // No level named: the saved game's level when there is one, else the first.
    private int ReadSaved(string dataRoot, Task<SceneFileReading?>? ahead, TextWriter faults)
    {
        var saved = SavedSceneCheck.Find(Library!, dataRoot);
        if (SavedSceneCheck.RefusePastTheEnd(Library!, saved, dataRoot, faults) is var refused and not ExitCodes.Ok)
        {
            return refused;
        }
        Scene = saved.Index ?? 0;
        StartsInSavedLevel = Scene != 0;
        var source = Library!.Scenes[Scene];
        var sceneFaults = source.Preload(out var preload, ahead?.GetAwaiter().GetResult());
        if (sceneFaults.Count == 0)
        {
            Preload = preload;
            return ExitCodes.Ok;
        }
        if (StartsInSavedLevel)
        {
            SavedSceneCheck.ReportFaults(Library, Scene, sceneFaults, dataRoot, faults);
        }
        else
        {
            ReportSceneFaults(source, sceneFaults, faults);
        }
        return ExitCodes.ContentFault;
    }

    public static void ReportSceneFaults(FileSceneSource scene, IReadOnlyList<ContentError> faults, TextWriter error)
    {
        error.WriteLine($"orebound: the scene '{scene.Name}' cannot be loaded:");
        foreach (var fault in faults)
        {
            error.WriteLine(fault.ToString());
        }
    }
}
