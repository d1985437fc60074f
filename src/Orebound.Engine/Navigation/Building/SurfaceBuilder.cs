using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Builds a navigation surface from sources: rasterize every source into the solid heightfield, find the floors an
/// agent fits on and their links, take the agent's radius off the edges, cover the rest with rectangles, join them
/// by portals and label the connected components. One builder holds the working buffers of a build; it is reused
/// from build to build (and never used by two builds at once), so rebuilding a level allocates almost nothing.
/// </summary>
internal sealed class SurfaceBuilder
{
    /// <summary>Past this many columns the grid is made coarser (with a warning) rather than running out of memory.</summary>
    public const int MaxColumns = 2048 * 2048;

    private readonly Heightfield _field = new();
    private readonly OpenSpans _spans = new();
    private readonly ShapeMesh _mesh = new();
    private readonly TriangleRasterizer _triangles = new();
    private readonly RectangleCover _cover = new();
    private int[] _distance = Array.Empty<int>();
    private bool[] _keep = Array.Empty<bool>();
    private int[] _remap = Array.Empty<int>();
    private int[] _area = Array.Empty<int>();
    private int[] _parent = Array.Empty<int>();

    /// <summary>
    /// Builds into <paramref name="surface"/> from the sources inside <paramref name="bounds"/>, all given in the
    /// mesh's own frame.
    /// </summary>
    public void Build(NavSurface surface, in NavMeshBuildSettings settings, ReadOnlySpan<NavMeshBuildSource> sources, Bounds bounds)
    {
        var s = settings.Sanitized(out var problem);
        var grid = Grid(s, sources, bounds, out var warning);
        surface.Reset(s, grid.OriginX, grid.OriginZ, grid.CellSize, grid.Width, grid.Depth);
        surface.Warning = problem != null ? $"impossible build settings ({problem}) were replaced" : null;
        if (warning != null)
        {
            surface.Warning = surface.Warning == null ? warning : surface.Warning + "; " + warning;
        }
        if (grid.Width == 0 || grid.Depth == 0)
        {
            return;
        }
        _field.Reset(grid.Width, grid.Depth, bounds.Min.Y, bounds.Max.Y, s.AgentClimb);
        var walkableNormalY = MathF.Cos(s.AgentSlope * Rotations.Deg2Rad);
        foreach (ref readonly var source in sources)
        {
            if (source.IsEmpty || !NavAreas.IsValid(source.Area))
            {
                continue;
            }
            if (source.Shape == NavMeshBuildSourceShape.Box && BoxRasterizer.TryAdd(source, grid, _field))
            {
                continue;
            }
            _mesh.Build(source);
            _triangles.Add(_mesh, source.Area, walkableNormalY, grid, _field);
        }
        _spans.Build(_field, s);
        Erosion.Keep(_spans, s.AgentRadius, grid.CellSize, ref _distance, ref _keep);
        CopyKeptCells(surface);
        _cover.Cover(surface, _area);
        PortalBuilder.Build(surface);
        ComponentLabels.Label(surface, ref _parent);
    }

    private static BuildGrid Grid(in NavMeshBuildSettings s, ReadOnlySpan<NavMeshBuildSource> sources, Bounds bounds, out string? warning)
    {
        warning = null;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (ref readonly var source in sources)
        {
            if (source.IsEmpty)
            {
                continue;
            }
            var b = source.WorldBounds;
            if (!b.IsFinite || !b.Intersects(bounds))
            {
                continue;
            }
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
        }
        min = Vector2.Max(min, new Vector2(bounds.Min.X, bounds.Min.Z));
        max = Vector2.Min(max, new Vector2(bounds.Max.X, bounds.Max.Z));
        if (!(max.X > min.X) || !(max.Y > min.Y))
        {
            return new BuildGrid(0f, 0f, s.VoxelSize, 0, 0);
        }
        var cs = s.VoxelSize;
        var columns = (double)MathF.Ceiling((max.X - min.X) / cs + 1) * MathF.Ceiling((max.Y - min.Y) / cs + 1);
        if (columns > MaxColumns)
        {
            var coarser = cs * (float)Math.Sqrt(columns / MaxColumns) * 1.01f;
            warning = $"a build area of {max.X - min.X:0.#} × {max.Y - min.Y:0.#} at cell size {cs} needs {columns:0} columns; cell size {coarser:0.###} is used instead";
            cs = coarser;
        }
        var originX = MathF.Floor(min.X / cs) * cs;
        var originZ = MathF.Floor(min.Y / cs) * cs;
        var width = (int)MathF.Ceiling((max.X - originX) / cs);
        var depth = (int)MathF.Ceiling((max.Y - originZ) / cs);
        return new BuildGrid(originX, originZ, cs, Math.Max(width, 0), Math.Max(depth, 0));
    }

    /// <summary>The surface keeps only the cells left after erosion, with their links among themselves.</summary>
    private void CopyKeptCells(NavSurface surface)
    {
        var spans = _spans;
        NavSurface.Grow(ref _remap, spans.Count);
        var kept = 0;
        var columns = spans.Width * spans.Depth;
        for (var column = 0; column < columns; column++)
        {
            surface.ColumnStart[column] = kept;
            for (var s = spans.ColumnStart[column]; s < spans.ColumnStart[column + 1]; s++)
            {
                _remap[s] = _keep[s] ? kept++ : -1;
            }
        }
        surface.ColumnStart[columns] = kept;
        surface.CellCount = kept;
        surface.EnsureCells(kept);
        NavSurface.Grow(ref _area, kept);
        for (var s = 0; s < spans.Count; s++)
        {
            var c = _remap[s];
            if (c < 0)
            {
                continue;
            }
            surface.CellY[c] = spans.Floor[s];
            _area[c] = spans.Area[s];
            for (var dir = 0; dir < 4; dir++)
            {
                var n = spans.Links[s * 4 + dir];
                surface.CellLinks[c * 4 + dir] = n >= 0 ? _remap[n] : -1;
            }
        }
    }
}
