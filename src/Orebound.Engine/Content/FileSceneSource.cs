using Orebound.Engine.Content.Building;
using Orebound.Engine.Content.Files;
using Orebound.Engine.Scenes;

namespace Orebound.Engine.Content;

/// <summary>
/// A scene of the scene list read from its file. <see cref="Prepare"/> reads and checks the file (off the main
/// thread during an asynchronous load); <see cref="Build"/> makes the objects, places the templates and fills
/// every field, and adds the objects to the scene only when all of it worked. Bad data throws
/// <see cref="ContentException"/>, and the current scene stays.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    private readonly ContentScope _scope;

    internal FileSceneSource(ContentScope scope, string name, string path, string file)
    {
        _scope = scope;
        Name = name;
        FilePath = path;
        File = file;
    }

    public string Name { get; }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>The file's path inside the content folder, as errors name it.</summary>
    public string File { get; }

    public bool PrepareInBackground => true;

    public object? Prepare()
    {
        var errors = new ContentErrors();
        var entry = Read(errors);
        errors.ThrowIfAny();
        return entry;
    }

    public void Build(Scene scene, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (prepared is ScenePreload preload)
        {
            if (preload.Source != this)
            {
                throw new ArgumentException($"The preloaded scene is '{preload.Source.Name}', not '{Name}'.", nameof(prepared));
            }
            foreach (var root in preload.Take())
            {
                scene.Add(root);
            }
            return;
        }
        var entry = prepared as SceneEntry ?? (SceneEntry)Prepare()!;
        var errors = new ContentErrors();
        List<SceneObject> roots;
        try
        {
            roots = BuildObjects(entry, errors);
        }
        catch (Exception e) when (e is not ContentException)
        {
            errors.Add(File, 0, "", $"the scene could not be built: {e.Message}");
            roots = new List<SceneObject>();
        }
        errors.ThrowIfAny();
        foreach (var root in roots)
        {
            scene.Add(root);
        }
    }

    /// <summary>
    /// Builds the objects of <paramref name="text"/>, read as this scene's file, without adding them to any scene:
    /// like templates, they belong to no scene and nothing of them runs. For tools that work on a level's data,
    /// which may differ from the file on disk. Bad data throws <see cref="ContentException"/> naming this file.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildDetached(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var errors = new ContentErrors();
        var token = ContentJson.Parse(text, File, errors);
        var entry = token == null ? null : ReadEntry(token, errors);
        errors.ThrowIfAny();
        List<SceneObject> roots;
        try
        {
            roots = BuildObjects(entry!, errors);
        }
        catch (Exception e) when (e is not ContentException)
        {
            errors.Add(File, 0, "", $"the scene could not be built: {e.Message}");
            roots = new List<SceneObject>();
        }
        errors.ThrowIfAny();
        return roots;
    }

    /// <summary>Reads and builds the scene without adding it anywhere (nothing of it runs): every fault, or none.</summary>
    public IReadOnlyList<ContentError> Check()
    {
        var errors = new ContentErrors();
        try
        {
            Check(errors);
        }
        catch (Exception e)
        {
            errors.Add(File, 0, "", $"the check stopped: {e.GetType().Name}: {e.Message}");
        }
        return errors.List;
    }

    /// <summary>
    /// Reads and builds the scene without adding it anywhere, as <see cref="Check()"/> does; when it has no fault,
    /// <paramref name="preload"/> holds the built objects for the load (<see cref="Build"/>), so a level checked before
    /// the start is not read and built a second time.
    /// </summary>
    /// <param name="ahead">The file read and parsed ahead, if it was (taken when it is this scene's file).</param>
    public IReadOnlyList<ContentError> Preload(out ScenePreload? preload, SceneFileReading? ahead = null)
    {
        preload = null;
        var errors = new ContentErrors();
        try
        {
            var parsed = ahead != null && ahead.FullPath == FilePath ? ahead.Parsed : null;
            if ((parsed != null ? ReadEntry(parsed, errors) : Read(errors)) is { } entry)
            {
                var roots = BuildObjects(entry, errors);
                if (errors.Count == 0)
                {
                    preload = new ScenePreload(this, roots);
                }
            }
        }
        catch (Exception e)
        {
            errors.Add(File, 0, "", $"the check stopped: {e.GetType().Name}: {e.Message}");
        }
        return errors.List;
    }

    /// <summary>
    /// Every fault the game would find in this scene if its file held <paramref name="fileBytes"/>: the bound on a
    /// file's size, UTF-8, the JSON, the objects' count and everything the build checks. For tools that are about to
    /// write the file.
    /// </summary>
    public IReadOnlyList<ContentError> Check(byte[] fileBytes)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        var errors = new ContentErrors();
        try
        {
            var text = ContentFileText.Decode(fileBytes, File, errors);
            var token = text == null ? null : ContentJson.Parse(text, File, errors);
            if (token != null && ReadEntry(token, errors) is { } entry)
            {
                BuildObjects(entry, errors);
            }
        }
        catch (Exception e)
        {
            errors.Add(File, 0, "", $"the check stopped: {e.GetType().Name}: {e.Message}");
        }
        return errors.List;
    }

    /// <summary>Reads and builds the scene without adding it anywhere, reporting every fault (the content check).</summary>
    internal void Check(ContentErrors errors)
    {
        // A file with faults in its shape is still built as far as it goes, for the faults in its values.
        if (Read(errors) is { } entry)
        {
            var build = NewBuild(errors, out var queue);
            build.KeepLines();
            var roots = BuildObjects(entry, build, queue);
            ContentRules.Check(roots, build, errors);
        }
    }

    /// <summary>
    /// Every text the scene's data writes into a component field named <paramref name="field"/>, with the component's
    /// type: on its objects, their children and the parts of placed templates it changes, and in the templates it
    /// places (each once). Nothing is built and nothing runs, so a level can be known without loading it. Throws
    /// <see cref="ContentException"/> when the file cannot be read.
    /// </summary>
    public IReadOnlyList<ComponentFieldText> FieldTexts(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var errors = new ContentErrors();
        var entry = Read(errors);
        errors.ThrowIfAny();
        var found = new List<ComponentFieldText>();
        var templates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var obj in entry!.Objects)
        {
            CollectFieldTexts(obj, field, found, templates);
        }
        return found;
    }

    private void CollectFieldTexts(ObjectEntry obj, string field, List<ComponentFieldText> found, HashSet<string> templates)
    {
        foreach (var component in obj.Components)
        {
            foreach (var value in component.Fields)
            {
                if (component.Type != null && value.Slot.Name == field && value.Value.Type == Newtonsoft.Json.Linq.JTokenType.String)
                {
                    found.Add(new ComponentFieldText(component.Type, (string)value.Value!));
                }
            }
        }
        foreach (var child in obj.Children)
        {
            CollectFieldTexts(child, field, found, templates);
        }
        foreach (var part in obj.Overrides)
        {
            CollectFieldTexts(part, field, found, templates);
        }
        if (obj.Template != null && templates.Add(obj.Template) && _scope.Templates.EntryOf(obj.Template) is { } template)
        {
            CollectFieldTexts(template.Root, field, found, templates);
        }
    }

    internal SceneEntry? Read(ContentErrors errors)
    {
        var token = ContentLibrary.ParseFile(FilePath, File, errors);
        return token == null ? null : ReadEntry(token, errors);
    }

    private SceneEntry? ReadEntry(Newtonsoft.Json.Linq.JToken token, ContentErrors errors)
    {
        var entry = new EntryReader(File, _scope.Types, _scope.Layers, errors).ReadScene(token);
        if (entry == null)
        {
            return null;
        }
        // Counted before anything is built: a few placements of big templates could fill the memory.
        var objects = entry.Objects.Sum(o => ObjectCount.Of(o, _scope.Templates.SizeOf));
        if (objects > ContentLimits.MostSceneObjects)
        {
            errors.Add(File, 0, "", $"the scene would hold {objects:N0} objects with the templates it places; a scene may hold at most {ContentLimits.MostSceneObjects:N0}");
            return null;
        }
        return entry;
    }

    private List<SceneObject> BuildObjects(SceneEntry entry, ContentErrors errors)
    {
        var build = NewBuild(errors, out var queue);
        return BuildObjects(entry, build, queue);
    }

    private FileBuild NewBuild(ContentErrors errors, out FillQueue queue)
    {
        queue = new FillQueue();
        return new FileBuild(_scope, File, errors, queue);
    }

    private static List<SceneObject> BuildObjects(SceneEntry entry, FileBuild build, FillQueue queue)
    {
        foreach (var obj in entry.Objects)
        {
            build.Create(obj, null);
        }
        queue.RunAll();
        return build.Roots;
    }

    public override string ToString() => $"{Name} ({File})";
}
