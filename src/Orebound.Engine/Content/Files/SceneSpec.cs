namespace Orebound.Engine.Content.Files;

/// <summary>A scene file read and checked for shape; built into objects on the main thread.</summary>
internal sealed class SceneSpec
{
    public required string File { get; init; }
    public List<ObjectSpec> Objects { get; } = new();
}

/// <summary>A template file: one root object, named after the file.</summary>
internal sealed class TemplateSpec
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required ObjectSpec Root { get; init; }
}
