using System.Runtime.CompilerServices;

namespace Orebound.Engine.UI;

/// <summary>The enabled canvases of a world, in the order they were enabled, and the version of its UI trees.</summary>
public sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<World, CanvasRegistry> PerWorld = new();
    private readonly List<Canvas> _canvases = new();

    public static CanvasRegistry Of(World world) => PerWorld.GetValue(world, static _ => new CanvasRegistry());

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Changes whenever a canvas is enabled or disabled or a UI tree changes shape (see <see cref="UITree"/>).</summary>
    internal int TreeVersion { get; private set; }

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        TreeVersion++;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        TreeVersion++;
    }

    internal void MarkTreeChanged() => TreeVersion++;
}
