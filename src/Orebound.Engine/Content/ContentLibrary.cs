using Orebound.Engine.Content.Building;
using Orebound.Engine.Content.Files;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content;

/// <summary>
/// A content folder, read: the layer table, the shared assets (made and filled, not yet enabled), the templates
/// (built once, cloned by every placement) and the scenes of the scene list. Reading checks everything but the
/// scenes, which are read when loaded; <see cref="Install"/> hands the assets and the scene list to a world.
/// </summary>
/// <remarks>
/// Layout: "scenes.json" (the scene list), an optional "layers.json", and anywhere below the folder files named
/// *.scene.json, *.template.json and *.asset.json, each named by its file name without that ending.
/// </remarks>
public sealed class ContentLibrary
{
    public const string SceneListFile = "scenes.json";
    public const string LayersFile = "layers.json";
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string AssetSuffix = ".asset.json";

    /// <summary>
    /// Also given to each FileSceneSource, so a scene read later looks up the same types, layers,
    /// templates and assets as the library.
    /// </summary>
    private readonly ContentScope _scope;
    private readonly List<FileSceneSource> _sceneList = new();
    private readonly Dictionary<string, FileSceneSource> _sceneFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so an asset type with its own equality cannot make two assets count as
    /// one. Install uses it to name the file in a clash.
    /// </summary>
    private readonly Dictionary<SharedAsset, string> _assetFiles = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set at the very end of Install, so a call stopped by name clashes leaves the library free to
    /// be installed later.
    /// </summary>
    private World? _installedIn;

    private ContentLibrary(string root, ContentScope scope)
    {
        Root = root;
        _scope = scope;
    }

    /// <summary>The content folder's full path.</summary>
    public string Root { get; }

    public LayerNames Layers => _scope.Layers;

    /// <summary>The shared assets, in file order.</summary>
    public IReadOnlyList<SharedAsset> Assets => _scope.Assets.All;

    /// <summary>The levels in build order.</summary>
    public IReadOnlyList<FileSceneSource> Scenes => _sceneList;

    /// <summary>Every scene file of the folder, listed or not, in file order.</summary>
    public IEnumerable<FileSceneSource> SceneFiles => _sceneFiles.Values;

    public IEnumerable<string> TemplateNames => _scope.Templates.Names;

    public SharedAsset? FindAsset(string name) => _scope.Assets.Find(name);

    /// <summary>
    /// Gives null both when no asset has the name and when the asset is of another type.
    /// </summary>
    public T? FindAsset<T>(string name) where T : SharedAsset => _scope.Assets.Find(name) as T;

    /// <summary>A template's root object; it belongs to no scene and only serves to be cloned.</summary>
    public SceneObject? FindTemplate(string name) => _scope.Templates.RootOf(name);

    /// <summary>
    /// Searches all scene files, so a scene missing from the scene list is found too; the name must
    /// match in case.
    /// </summary>
    public FileSceneSource? FindScene(string name) => _sceneFiles.GetValueOrDefault(name);

    /// <summary>Reads a content folder; throws <see cref="ContentException"/> with every fault when anything is wrong.</summary>
    public static ContentLibrary Load(string root, ContentTypes? types = null)
    {
        var errors = new ContentErrors();
        var library = Read(root, types ?? ContentTypes.FromLoadedAssemblies(), errors);
        errors.ThrowIfAny();
        return library;
    }

    /// <summary>
    /// Loads the shared assets into <paramref name="world"/> (each is enabled now, once for the run) and makes the
    /// scene list the world's. Nothing changes when an asset's name is already taken in the world.
    /// </summary>
    public void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_installedIn != null)
        {
            throw new InvalidOperationException("This content has already been installed in a world; read the folder again for another world.");
        }
        var clashes = new ContentErrors();
        foreach (var asset in Assets)
        {
            if (world.Assets.Find(asset.Name) != null)
            {
                clashes.Add(_assetFiles[asset], 0, $"asset '{asset.Name}'", "a shared asset of this name is already loaded in the world");
            }
        }
        clashes.ThrowIfAny();
        // The layer table names the physics layers for the run, so code can ask for masks by name too.
        var physicsLayers = new Physics.PhysicsLayers { Name = "Layers" };
        for (var layer = 0; layer < LayerNames.Count; layer++)
        {
            if (Layers.NameOf(layer) is { Length: > 0 } name)
            {
                physicsLayers.SetName(layer, name);
            }
        }
        world.Get<Physics.PhysicsWorld>().Layers = physicsLayers;
        foreach (var asset in Assets)
        {
            world.Assets.Load(asset);
        }
        world.Scenes.SetSceneList(_sceneList);
        _installedIn = world;
    }

    /// <summary>Reads as much of the folder as it can, reporting every fault into <paramref name="errors"/>.</summary>
    internal static ContentLibrary Read(string root, ContentTypes types, ContentErrors errors)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root))
        {
            errors.Add(root, 0, "", "there is no content folder here");
            // Still returns a library, empty and with the default layers, so a caller that
            // collects faults gets an object rather than null.
            return new ContentLibrary(root, new ContentScope(types, LayerNames.Default) { Root = root });
        }
        var files = ContentFiles.List(root, errors);

        var layers = LayerNames.Default;
        // Matches the folder's top level only: "sub/layers.json" has another relative path and
        // ends up reported below as not a content file. With no match the tuple is all nulls and
        // the default layers stay.
        var layersFile = files.FirstOrDefault(f => f.Relative == LayersFile);
        if (layersFile.Full != null && ParseFile(layersFile.Full, layersFile.Relative, errors) is { } layersToken)
        {
            layers = new EntryReader(layersFile.Relative, types, LayerNames.Default, errors).ReadLayers(layersToken);
        }
        var library = new ContentLibrary(root, new ContentScope(types, layers) { Root = root });
        var scope = library._scope;

        var assetEntries = new List<(AssetEntry Entry, SharedAsset Asset)>();
        // Kind and name together form the key, so Rock.template.json and Rock.asset.json can both
        // exist, but a/Rock.asset.json and b/Rock.asset.json clash. The first one met is kept.
        var seen = new Dictionary<(string Kind, string Name), string>();
        (string Full, string Relative) sceneList = default;
        foreach (var (full, relative) in files)
        {
            if (relative == SceneListFile)
            {
                // Only remembered here, because its names can be checked only once every scene
                // file is registered.
                sceneList = (full, relative);
                continue;
            }
            if (relative == LayersFile)
            {
                continue;
            }
            var kind = KindOf(relative, out var name);
            if (kind == null)
            {
                // The file listing returns only .json files, so a stray text file goes unnoticed
                // but a stray .json file is a fault.
                errors.Add(relative, 0, "", $"not a content file: name it *{SceneSuffix}, *{TemplateSuffix} or *{AssetSuffix}, or move it out of the content folder");
                continue;
            }
            if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
            {
                errors.Add(relative, 0, "", "the file needs a name before its ending");
                continue;
            }
            // The name is taken before the file is parsed, so a duplicate is reported even when
            // the first file turns out to be broken.
            if (!seen.TryAdd((kind, name), relative))
            {
                errors.Add(relative, 0, "", $"two {kind} files are named '{name}' (the other is {seen[(kind, name)]}); names must be unique");
                continue;
            }
            switch (kind)
            {
                case "scene":
                    // Registered without being opened; faults inside a scene file show up when
                    // that scene is prepared or checked.
                    library._sceneFiles.Add(name, new FileSceneSource(scope, name, full, relative));
                    break;
                case "template":
                    if (ParseFile(full, relative, errors) is { } templateToken
                        && new EntryReader(relative, types, layers, errors).ReadTemplate(templateToken) is { } rootEntry)
                    {
                        scope.Templates.TryAdd(new TemplateEntry { Name = name, File = relative, Root = rootEntry });
                    }
                    else
                    {
                        // The name is still passed on as broken, which keeps a template with a
                        // faulty file apart from one that has no file.
                        scope.Templates.MarkBroken(name);
                    }
                    break;
                case "asset":
                    // The steps stop at the first failure. MakeAsset needs a resolved type, so an
                    // entry without one must not reach it.
                    if (ParseFile(full, relative, errors) is { } assetToken
                        && new EntryReader(relative, types, layers, errors).ReadAsset(assetToken, name) is { Type: not null } entry
                        && MakeAsset(entry, errors) is { } asset)
                    {
                        scope.Assets.TryAdd(asset);
                        assetEntries.Add((entry, asset));
                        library._assetFiles.Add(asset, relative);
                    }
                    else
                    {
                        scope.Assets.MarkBroken(name);
                    }
                    break;
            }
        }

        // Waits until all files are read, since a template may place another whose file comes
        // later in the order.
        scope.Templates.BuildAll(scope, errors);

        // Assets were created empty in the loop and get their fields only now, through one queue.
        // By this time every usable asset and template is in the scope, so file order does not
        // decide what a field can refer to.
        var queue = new FillQueue();
        foreach (var (entry, asset) in assetEntries)
        {
            var build = new FileBuild(scope, entry.File, errors, queue);
            queue.Add(build, asset, null, $"asset '{entry.Name}' ({entry.TypeName})", entry.Fields);
        }
        queue.RunAll();

        library.ReadSceneList(sceneList, errors);
        return library;
    }

    private void ReadSceneList((string Full, string Relative) file, ContentErrors errors)
    {
        // Full is null when the loop met no scenes.json at the top level.
        if (file.Full == null)
        {
            errors.Add(SceneListFile, 0, "", "the scene list is missing: add scenes.json with { \"scenes\": [ \"Level1\", ... ] }");
            return;
        }
        if (ParseFile(file.Full, file.Relative, errors) is not { } token)
        {
            return;
        }
        foreach (var (name, line) in new EntryReader(file.Relative, _scope.Types, _scope.Layers, errors).ReadSceneList(token))
        {
            if (_sceneFiles.TryGetValue(name, out var source))
            {
                _sceneList.Add(source);
            }
            else
            {
                errors.Add(file.Relative, line, "the scene list", $"no scene file named '{name}{SceneSuffix}'{NameHints.DidYouMean(name, _sceneFiles.Keys)}");
            }
        }
        // Reported only when the whole read found no other fault. A list holding nothing but a
        // misspelled name also ends up empty, but that name has been reported already.
        if (_sceneList.Count == 0 && errors.Count == 0)
        {
            errors.Add(file.Relative, 0, "the scene list", "the scene list is empty: name at least one level");
        }
    }

    /// <summary>
    /// Makes the asset and names it, leaving its fields unfilled. The type's own constructor runs
    /// here and may throw anything, so every exception becomes a fault of this file and the read
    /// goes on.
    /// </summary>
    private static SharedAsset? MakeAsset(AssetEntry entry, ContentErrors errors)
    {
        try
        {
            var asset = (SharedAsset)TypeShape.Of(entry.Type!).Create();
            asset.Name = entry.Name;
            return asset;
        }
        catch (Exception e)
        {
            errors.Add(entry.File, entry.Line, $"asset '{entry.Name}'", $"the {entry.TypeName} could not be made: {e.Message}");
            return null;
        }
    }

    private static string? KindOf(string relative, out string name)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        // For "levels/Cave.scene.json" it leaves "Cave.scene.json", and cutting the 11 characters
        // of the suffix gives "Cave". The match is case-sensitive, so "Cave.Scene.json" has no
        // kind.
        var fileName = relative[(relative.LastIndexOf('/') + 1)..];
        foreach (var (suffix, kind) in new[] { (SceneSuffix, "scene"), (TemplateSuffix, "template"), (AssetSuffix, "asset") })
        {
            if (fileName.EndsWith(suffix, StringComparison.Ordinal))
            {
                name = fileName[..^suffix.Length];
                return kind;
            }
        }
        name = "";
        return null;
    }

    internal static Newtonsoft.Json.Linq.JToken? ParseFile(string full, string relative, ContentErrors errors)
    {
        var bytes = ContentFileText.ReadBytes(full, relative, errors);
        var text = bytes == null ? null : ContentFileText.Decode(bytes, relative, errors);
        return text == null ? null : ContentJson.Parse(text, relative, errors);
    }
}
