using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Testing;

namespace Orebound.Bench.Navigation;

/// <summary>
/// A 100 × 100-unit mine for the navigation benchmarks: a floor and 3,000 unit blocks in veins grown at random
/// (seeded) around 60 centres, a free border to walk in along, and one pocket walled in by blocks, whose inside
/// no path reaches. The mesh is built for the default agent (radius 0.5, cells of 0.25).
/// </summary>
internal sealed class NavLevel : IDisposable
{
    public const int BlockLayer = 9;
    public const int Size = 100;
    public const int BlockCount = 3000;
    /// <summary>
    /// Must stay a power of two: PathQueryBenchmarks wraps its counter with PairCount - 1 as a bit
    /// mask, and 255 lets through every index from 0 to 255, while 199 would skip some.
    /// </summary>
    public const int PairCount = 256;

    // The walled pocket: a ring of blocks round a 4 × 4 hollow at its corner cell.
    private const int PocketX = 46, PocketZ = 46;

    private readonly TestWorld _test = new();

    public NavLevel(int blocks = BlockCount)
    {
        Navigation = World.Get<NavigationWorld>();
        var scene = World.Scenes.ActiveScene;
        var floor = new SceneObject("floor") { Layer = BlockLayer };
        floor.Transform.Position = new Vector3(Size * 0.5f, -0.5f, Size * 0.5f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(Size, 1f, Size) });
        scene.Add(floor);

        var cells = Layout(blocks);
        var list = new List<BoxCollider>(cells.Count);
        foreach (var (x, z) in cells)
        {
            var block = new SceneObject($"block {x},{z}") { Layer = BlockLayer };
            block.Transform.Position = new Vector3(x + 0.5f, 0.5f, z + 0.5f);
            var box = new BoxCollider();
            block.AddComponent(box);
            scene.Add(block);
            list.Add(box);
        }
        Blocks = list;
        Navigation.CollectSources(Volume, LayerMask.FromLayer(BlockLayer), NavAreas.Walkable, null, Sources);
        Data = Navigation.BuildNavMeshData(Settings, Sources, Volume, Vector3.Zero, Quaternion.Identity);
        Navigation.AddNavMeshData(Data);
        Pairs = ReachablePairs();
    }

    public World World => _test.World;
    public NavigationWorld Navigation { get; }
    public NavMeshData Data { get; }
    public List<NavMeshBuildSource> Sources { get; } = new();
    public IReadOnlyList<BoxCollider> Blocks { get; }
    public (Vector3 From, Vector3 To)[] Pairs { get; }

    public static NavMeshBuildSettings Settings => NavMeshBuildSettings.Default();

    public static Bounds Volume => Bounds.FromCenterSize(new Vector3(Size * 0.5f, 0f, Size * 0.5f), new Vector3(Size + 10f, 20f, Size + 10f));

    /// <summary>Inside the walled pocket: on the mesh, but in a part no path from outside reaches.</summary>
    public static Vector3 InsidePocket => new(PocketX + 3f, 0f, PocketZ + 3f);

    /// <summary>A point in the free border, outside every vein.</summary>
    public static Vector3 Border => new(1.5f, 0f, 1.5f);

    /// <summary>
    /// Returns distinct cells. The pocket's ring is laid whole even when count is below 20, and the
    /// veins may end short of count if their attempts run out.
    /// </summary>
    private static List<(int X, int Z)> Layout(int count)
    {
        var random = new Random(7);
        var taken = new HashSet<(int, int)>();
        var cells = new List<(int X, int Z)>(count);
        // The pocket: a ring of 20 blocks round a 4 × 4 hollow.
        for (var x = PocketX; x <= PocketX + 5; x++)
        {
            for (var z = PocketZ; z <= PocketZ + 5; z++)
            {
                var ring = x == PocketX || x == PocketX + 5 || z == PocketZ || z == PocketZ + 5;
                // Hollow cells are marked as taken although they get no block, so no vein can grow
                // into the pocket and fill it.
                taken.Add((x, z));
                if (ring)
                {
                    cells.Add((x, z));
                }
            }
        }
        var centres = 60;
        // For 3,000 blocks this is (3000 - 20) / 60 = 49, plus 1 = 50. Without the extra one, 60
        // veins would give 2,940 blocks at most, short of the 2,980 needed.
        var perVein = (count - cells.Count) / centres + 1;
        for (var v = 0; v < centres && cells.Count < count; v++)
        {
            // The starting cell is just a point to grow from: it becomes a block if a later step
            // lands back on it.
            var vein = new List<(int X, int Z)> { (random.Next(6, Size - 6), random.Next(6, Size - 6)) };
            var grown = 0;
            for (var attempts = 0; grown < perVein && attempts < perVein * 40 && cells.Count < count; attempts++)
            {
                var (bx, bz) = vein[random.Next(vein.Count)];
                var (nx, nz) = random.Next(4) switch { 0 => (bx + 1, bz), 1 => (bx - 1, bz), 2 => (bx, bz + 1), _ => (bx, bz - 1) };
                // Add comes last so that a cell is marked only once it is known to lie within 4 to
                // 95, which keeps the border free. A rejected cell still uses up an attempt.
                if (nx < 4 || nz < 4 || nx >= Size - 4 || nz >= Size - 4 || !taken.Add((nx, nz)))
                {
                    continue;
                }
                vein.Add((nx, nz));
                cells.Add((nx, nz));
                grown++;
            }
        }
        return cells;
    }

    /// <summary>
    /// Draws random points until PairCount pairs pass, so it needs a mesh with connected ground to
    /// finish. The tiny sampling distance rejects points that fall on blocks instead of pulling
    /// them to a far edge.
    /// </summary>
    private (Vector3, Vector3)[] ReachablePairs()
    {
        var random = new Random(11);
        var pairs = new List<(Vector3, Vector3)>();
        var path = new NavMeshPath();
        while (pairs.Count < PairCount)
        {
            var a = new Vector3((float)random.NextDouble() * Size, 0f, (float)random.NextDouble() * Size);
            var b = new Vector3((float)random.NextDouble() * Size, 0f, (float)random.NextDouble() * Size);
            if (Navigation.SamplePosition(a, out var ha, 0.01f) && Navigation.SamplePosition(b, out var hb, 0.01f)
                && Navigation.CalculatePath(ha.Position, hb.Position, NavAreas.AllAreas, path))
            {
                pairs.Add((ha.Position, hb.Position));
            }
        }
        return pairs.ToArray();
    }

    public void Dispose() => _test.Dispose();
}
