namespace Orebound.Engine.Content.Files;

/// <summary>A template file: one root object, named after the file.</summary>
internal sealed class TemplateEntry
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required ObjectEntry Root { get; init; }
}
