using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Mining;

/// <summary>
/// What the miner's look for a block costs a frame: 3,000 blocks in a field, the miner walking a lane 3 m from the
/// nearest (nothing in reach, so it looks again every frame), or standing beside one it mines (it only checks that
/// the target is still in reach), against the same frame with the interactor switched off.
/// </summary>
[MemoryDiagnoser]
public class MinerLookBenchmarks
{
    private const int BlockLayer = 9;
    private World _world = null!;
    private SceneObject _miner = null!;
    private float _step = 0.01f;

    public enum Case
    {
        /// <summary>The interactor off: the frame without any look (the baseline).</summary>
        Off,

        /// <summary>Walking with nothing in reach: a look every frame.</summary>
        NothingInReach,

        /// <summary>Standing beside a block it mines.</summary>
        BesideABlock,
    }

    [Params(Case.Off, Case.NothingInReach, Case.BesideABlock)]
    public Case Scenario { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-look", Guid.NewGuid().ToString("N")), LogToFile = false, Seed = 1 });
        var scene = _world.Scenes.ActiveScene;
        for (var x = 0; x < 60; x++)
        {
            for (var z = 0; z < 50; z++)
            {
                var block = new SceneObject($"Block {x},{z}") { Layer = BlockLayer };
                block.Transform.Position = new Vector3(x, 0f, z);
                block.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.5f, 0f), Size = Vector3.One });
                scene.Add(block);
            }
        }
        _miner = new SceneObject("Miner");
        _miner.Transform.Position = Scenario == Case.BesideABlock ? new Vector3(30f, 0f, -0.9f) : new Vector3(30f, 0f, -3.5f);
        var interactor = new MinerInteractor { Config = _world.Assets.Load(new MineInteractorConfig { Name = "Mining" }), Body = _miner.Transform, OverlapRadius = 1.7f };
        interactor.OverlapMask = 1 << BlockLayer;
        _miner.AddComponent(interactor);
        interactor.Enabled = Scenario != Case.Off;
        scene.Add(_miner);
        _world.RunFrames(60, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Scenario != Case.BesideABlock)
        {
            // Back and forth along the lane, so the look never finds a block.
            var p = _miner.Transform.Position;
            if (p.X > 40f || p.X < 20f)
            {
                _step = -_step;
            }
            _miner.Transform.Position = p + new Vector3(_step, 0f, 0f);
        }
        _world.RunFrame(1f / 60f);
    }
}
