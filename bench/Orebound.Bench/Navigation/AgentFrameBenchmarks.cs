using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// One headless frame of the 100 × 100 level (2,574 blocks) with 100 agents: all walking (new destinations as they
/// arrive, their paths found within the frames), all standing, and none at all (the baseline). One world runs at a
/// time, so each case is a parameter. Standing agents should cost as much as none.
/// </summary>
[MemoryDiagnoser]
public class AgentFrameBenchmarks
{
    private const float Frame = 1f / 240f;

    private NavLevel _level = null!;
    private readonly List<NavAgent> _agents = new();
    private Random _random = null!;

    [Params("walking", "standing", "none (baseline)")]
    public string Agents { get; set; } = "walking";

    [GlobalSetup]
    public void Setup()
    {
        _random = new Random(9);
        _level = new NavLevel();
        var count = Agents.StartsWith("none", StringComparison.Ordinal) ? 0 : 100;
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject($"agent {i}");
            obj.Transform.Position = RandomPoint();
            var agent = new NavAgent();
            obj.AddComponent(agent);
            _level.World.Scenes.ActiveScene.Add(obj);
            _agents.Add(agent);
        }
        for (var i = 0; i < 2400; i++)
        {
            Frame100();
        }
    }

    private Vector3 RandomPoint() => new((float)_random.NextDouble() * NavLevel.Size, 0f, (float)_random.NextDouble() * NavLevel.Size);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Description = "frame with 100 agents walking / standing / none")]
    public void Frame100()
    {
        if (Agents == "walking")
        {
            foreach (var agent in _agents)
            {
                if (!agent.HasPath || agent.HasArrived)
                {
                    agent.SetDestination(RandomPoint());
                }
            }
        }
        _level.World.RunFrame(Frame);
    }
}
