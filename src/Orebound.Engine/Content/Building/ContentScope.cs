namespace Orebound.Engine.Content.Building;

/// <summary>What every file of one content folder can name: the types, the layers, the shared assets and the templates.</summary>
internal sealed class ContentScope
{
    public ContentScope(ContentTypes types, LayerNames layers)
    {
        Types = types;
        Layers = layers;
    }

    public ContentTypes Types { get; }

    /// <summary>The content folder's full path, which files named by scene data are found from.</summary>
    public string? Root { get; init; }
    public LayerNames Layers { get; }
    public AssetSet Assets { get; } = new();
    public TemplateSet Templates { get; } = new();
}
