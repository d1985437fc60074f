using Game.AISystem;
using Orebound.Bench.Fighting;
using Orebound.Bench.Mining;

namespace Orebound.Bench.Frames;

/// <summary>The loads the frame probe knows, by name.</summary>
internal static class FrameLoads
{
    public static readonly string[] Names = { "mining", "level3", "level3-autopilot", "big-mine", "stress" };

    public static IFrameLoad Make(string name) => name switch
    {
        "mining" => Mining(),
        "level3" => new ContentLevelLoad(2, autopilot: false),
        "level3-autopilot" => new ContentLevelLoad(2, autopilot: true),
        "big-mine" => BigMine(),
        "stress" => Stress(),
        _ => throw new ArgumentException($"no load '{name}' (one of {string.Join(", ", Names)})"),
    };

    /// <summary>The mining level with stone carried onto the pile and off it to a site, and gold thrown about the miner each frame.</summary>
    private static IFrameLoad Mining()
    {
        var level = new MiningLevel(bagFull: false, thrownPerFrame: 6);
        return new WorldLoad("mining", "3,000 blocks mined, stone on and off the pile, ~500 items in the air or flying in, 1/60 s frames", level.World, level, level.Census, 1f / 60f);
    }

    /// <summary>A mine of 30,000 blocks mined out one after another, the bots' navigation mesh updated in the background as they go.</summary>
    private static IFrameLoad BigMine()
    {
        var level = new BattleLevel(BattleLoad.MiningOnly, blocks: 30_000);
        return new WorldLoad("big-mine", "30,000 blocks mined, the navigation mesh updated as they go, 1/60 s frames", level.World, level, level.Census, 1f / 60f);
    }

    /// <summary>5,000 blocks, 100 bots of two sides fighting, 8 towers.</summary>
    private static IFrameLoad Stress()
    {
        var level = new BattleLevel(BattleLoad.Battle, blocks: 5_000, towersPerSide: 4);
        return new WorldLoad("stress", "5,000 blocks, 100 bots of two sides, 8 towers, the mesh updated as blocks go, 1/240 s frames", level.World, level, level.Census, 1f / 240f);
    }
}
