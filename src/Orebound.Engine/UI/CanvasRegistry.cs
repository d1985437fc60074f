using System.Runtime.CompilerServices;

namespace Orebound.Engine.UI;

/// <summary>The enabled canvases of a world, in the order they were enabled.</summary>
public sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<World, CanvasRegistry> PerWorld = new();
    private readonly List<Canvas> _canvases = new();

    public static CanvasRegistry Of(World world) => PerWorld.GetValue(world, static _ => new CanvasRegistry());

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
