namespace Orebound.Engine.Content.Files;

/// <summary>A shared data asset file: its name (the file's), its type and field values.</summary>
internal sealed class AssetEntry
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required int Line { get; init; }
    public required string TypeName { get; init; }
    public Type? Type { get; init; }
    public List<FieldEntry> Fields { get; } = new();
}
