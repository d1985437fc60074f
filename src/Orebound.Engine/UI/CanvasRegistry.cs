namespace Orebound.Engine.UI;

/// <summary>The enabled canvases of a world, in the order they were enabled, and the version of its UI trees.</summary>
public sealed class CanvasRegistry : IWorldService<CanvasRegistry>
{
    private int _treeChanges;

    private CanvasRegistry()
    {
    }

    static CanvasRegistry IWorldService<CanvasRegistry>.Create(World world) => new();

    internal ComponentList<Canvas> List { get; } = new(keepOrder: true);

    public IReadOnlyList<Canvas> Canvases => List;

    /// <summary>Changes whenever a canvas is enabled or disabled or a UI tree changes shape (see <see cref="UITree"/>).</summary>
    internal int TreeVersion => List.Version + _treeChanges;

    internal void MarkTreeChanged() => _treeChanges++;
}
