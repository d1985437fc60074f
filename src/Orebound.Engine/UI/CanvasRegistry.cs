namespace Orebound.Engine.UI;

/// <summary>The running canvases of a world, in the order they were enabled.</summary>
public sealed class CanvasRegistry
{
    internal CanvasRegistry()
    {
    }

    public static CanvasRegistry Of(World world) => world.Canvases;

    internal ComponentList<Canvas> List { get; } = new(keepOrder: true);

    public IReadOnlyList<Canvas> Canvases => List;
}
