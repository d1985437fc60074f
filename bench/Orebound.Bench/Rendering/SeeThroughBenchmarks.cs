using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;

namespace Orebound.Bench.Rendering;

/// <summary>
/// One headless frame of a level whose camera keeps its target in sight (<see cref="SeeThroughCamera"/>), against
/// the same level without it in the same run (the baseline). The level holds 20 or 2,000 walls away from the line of
/// sight, each an occluder of four shapes (8,000 renderers at most), and optionally one wall in the way, faded. The
/// camera's rays walk the physics broadphase between it and the target, so the walls elsewhere must cost nothing;
/// "EveryRenderer" tests each renderer's bounds against the line of sight instead, the cost the rays avoid.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 6, iterationCount: 20)]
public class SeeThroughBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-seethrough", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private Transform _eye = null!;
    private Transform _target = null!;

    private void Start(int walls, bool seeThrough, bool oneInTheWay)
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        _world.Scenes.SetSceneList(new[] { new CodeScene("Walls", scene => Build(scene, walls, seeThrough, oneInTheWay)) });
        _world.Scenes.LoadScene(0);
        _world.RunFrames(60, 1f / 60f); // the faded wall settles
    }

    private void Build(Scene scene, int walls, bool seeThrough, bool oneInTheWay)
    {
        var target = new SceneObject("Miner");
        scene.Add(target);
        _target = target.Transform;
        var eye = new SceneObject("Main Camera");
        eye.AddComponent(new Camera { IsMain = true });
        if (seeThrough)
        {
            eye.AddComponent(new SeeThroughCamera { Target = target.Transform, Mask = LayerMask.Everything });
        }
        eye.Transform.Position = new Vector3(0f, 9f, -7f);
        eye.Transform.LocalRotation = Rotations.Euler(new Vector3(50f, 0f, 0f));
        scene.Add(eye);
        _eye = eye.Transform;

        // A field of walls 6 m apart, from 30 m east of the target on: never between the camera and the miner.
        var side = (int)MathF.Ceiling(MathF.Sqrt(walls));
        for (var i = 0; i < walls; i++)
        {
            scene.Add(Wall($"Wall {i}", new Vector3(30f + (i % side) * 6f, 1.25f, -100f + (i / side) * 6f)));
        }
        if (oneInTheWay)
        {
            scene.Add(Wall("Wall In The Way", new Vector3(0f, 1.25f, -1f)));
        }
    }

    private static SceneObject Wall(string name, Vector3 at)
    {
        var wall = new SceneObject(name);
        wall.AddComponent(new Occluder());
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2.5f, 1f) });
        wall.AddComponent(new MeshRenderer { Scale = new Vector3(4f, 2.5f, 1f) });
        for (var i = 0; i < 3; i++)
        {
            var part = new SceneObject($"Stone {i}");
            part.AddComponent(new MeshRenderer { Offset = new Vector3(-1.5f + i * 1.5f, 1.4f, 0f), Scale = new Vector3(0.6f, 0.3f, 0.6f) });
            part.Transform.SetParent(wall.Transform, keepWorld: false);
        }
        wall.Transform.Position = at;
        return wall;
    }

    [GlobalSetup(Target = nameof(Without))]
    public void SetupWithout() => Start(2000, seeThrough: false, oneInTheWay: true);

    [GlobalSetup(Target = nameof(Clear20))]
    public void SetupClear20() => Start(20, seeThrough: true, oneInTheWay: false);

    [GlobalSetup(Target = nameof(Clear2000))]
    public void SetupClear2000() => Start(2000, seeThrough: true, oneInTheWay: false);

    [GlobalSetup(Target = nameof(FadedAmong2000))]
    public void SetupFaded() => Start(2000, seeThrough: true, oneInTheWay: true);

    [GlobalSetup(Target = nameof(EveryRenderer))]
    public void SetupEveryRenderer() => Start(2000, seeThrough: false, oneInTheWay: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The frame without anything kept in sight.</summary>
    [Benchmark(Baseline = true)]
    public void Without() => _world.RunFrame(1f / 60f);

    [Benchmark]
    public void Clear20() => _world.RunFrame(1f / 60f);

    [Benchmark]
    public void Clear2000() => _world.RunFrame(1f / 60f);

    /// <summary>One wall in the way, held faded, among 2,000 elsewhere.</summary>
    [Benchmark]
    public void FadedAmong2000() => _world.RunFrame(1f / 60f);

    /// <summary>The frame plus a test of every renderer's bounds against the line of sight: what the rays spare.</summary>
    [Benchmark]
    public int EveryRenderer()
    {
        _world.RunFrame(1f / 60f);
        var eye = _eye.Position;
        var toTarget = _target.Position + new Vector3(0f, 1f, 0f) - eye;
        var length = toTarget.Length();
        var direction = toTarget / length;
        var inTheWay = 0;
        foreach (var renderer in _world.Get<RenderRegistry>().Renderers)
        {
            var bounds = renderer.WorldBounds;
            var along = Math.Clamp(Vector3.Dot(bounds.Center - eye, direction), 0f, length);
            if (Vector3.DistanceSquared(eye + direction * along, bounds.Center) <= bounds.Radius * bounds.Radius)
            {
                inTheWay++;
            }
        }
        return inTheWay;
    }
}
