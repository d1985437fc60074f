namespace Orebound.Engine.Content.Files;

/// <summary>A scene file read and checked for shape; built into objects on the main thread.</summary>
internal sealed class SceneEntry
{
    public required string File { get; init; }
    public List<ObjectEntry> Objects { get; } = new();
}
