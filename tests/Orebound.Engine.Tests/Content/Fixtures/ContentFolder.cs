using Orebound.Engine.Content;

namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A content folder in a temp directory, written file by file, deleted at the end of the test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "ob-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The engine's types and the test fixtures: what test scene data may name.</summary>
    public static ContentTypes Types { get; } = ContentTypes.FromAssemblies(new[] { typeof(World).Assembly, typeof(ContentFolder).Assembly });

    public ContentFolder With(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFolder WithScenes(params string[] names)
        => With(ContentLibrary.SceneListFile, "{ \"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "] }");

    public ContentFolder WithScene(string name, string objectsJson) => With($"scenes/{name}.scene.json", $"{{ \"objects\": {objectsJson} }}");

    public ContentFolder WithTemplate(string name, string json) => With($"templates/{name}.template.json", json);

    public ContentFolder WithAsset(string name, string json) => With($"assets/{name}.asset.json", json);

    public ContentLibrary Load() => ContentLibrary.Load(Root, Types);

    public IReadOnlyList<ContentError> Check() => ContentCheck.Run(Root, Types);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
