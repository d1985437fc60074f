/*
 * Builds the whole scene in the constructor, then exposes the world, its physics and the block
 * colliders for queries. The constructor body works through World, which is ready because the
 * _test field is initialised first. Dispose ends that world, so the layout's creator must call it
 * after the last query.
 */
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Testing;

namespace Orebound.Bench.Physics;

/// <summary>
/// A mine-sized scene: a floor and 5,000 blocks (50 x 50 x 2, slightly turned about Y as the layout generator may
/// turn them), with a lane kept free along z = 25 for things that walk.
/// </summary>
internal sealed class MineLayout : IDisposable
{
    public const int BlockLayer = 3;
    public const float LaneZ = 25f;

    private readonly TestWorld _test = new();

    public MineLayout()
    {
        // The fixed seed repeats the same turns on each run.
        var random = new Random(1);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(25f, -0.5f, 25f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(120f, 1f, 120f) });
        World.Scenes.ActiveScene.Add(floor);

        var blocks = new List<BoxCollider>();
        for (var x = 0; x < 50; x++)
        {
            // 51 rows less the skipped lane leave 50, so 50 x 50 x 2 gives 5,000.
            for (var z = 0; z < 51; z++)
            {
                if (z == (int)LaneZ)
                {
                    continue;
                }
                for (var y = 0; y < 2 && blocks.Count < 5000; y++)
                {
                    var block = new SceneObject($"block {x},{y},{z}") { Layer = BlockLayer };
                    block.Transform.Position = new Vector3(x, y + 0.5f, z);
                    // At up to 0.1 radians either way, a 0.9 box reaches about 0.49 from its
                    // centre, so neighbours one unit apart stay clear.
                    block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * 0.2 - 0.1));
                    var box = new BoxCollider { Size = new Vector3(0.9f) };
                    block.AddComponent(box);
                    World.Scenes.ActiveScene.Add(block);
                    blocks.Add(box);
                }
            }
        }
        Blocks = blocks.ToArray();
        Physics = World.Get<PhysicsWorld>();
    }

    public World World => _test.World;
    public PhysicsWorld Physics { get; }
    public BoxCollider[] Blocks { get; }

    public void Dispose() => _test.Dispose();
}
