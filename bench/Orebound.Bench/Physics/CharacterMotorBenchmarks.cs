using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Physics;

/// <summary>
/// One frame's move of the player among 5,000 blocks: a quarter unit (15 units per second at 60 frames per second),
/// along a lane between two walls of blocks, pressing into one of them so it slides.
/// </summary>
[MemoryDiagnoser]
public class CharacterMotorBenchmarks
{
    private MineLayout _mine = null!;
    private CharacterMotor _motor = null!;
    private float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _mine = new MineLayout();
        var player = new SceneObject("player") { Tag = "Player" };
        player.Transform.Position = new Vector3(20f, 0f, MineLayout.LaneZ);
        _motor = new CharacterMotor { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) };
        player.AddComponent(_motor);
        _mine.World.Scenes.ActiveScene.Add(player);
        _motor.Move(Vector3.Zero);
        if (!_motor.IsGrounded)
        {
            throw new InvalidOperationException("The player should stand on the floor.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _mine.Dispose();

    [Benchmark]
    public CollisionFlags Move()
    {
        // Back and forth along the lane, always pressing sideways into the blocks at +z.
        var x = _motor.Transform.Position.X;
        if (x > 30f)
        {
            _direction = -1f;
        }
        else if (x < 10f)
        {
            _direction = 1f;
        }
        return _motor.Move(new Vector3(0.2f * _direction, 0f, 0.15f));
    }
}
