using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The arena of the yard in the real window: a raider north of a wall of blocks walks the bots' mesh round the wall's
/// end to the miner, swings at it, and the cannon tower beside the miner shells it; its health bar shows over it.
/// </summary>
public class FightingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>The wall: nine blocks from x -4.5 to 4.5, z 1.5 to 2.5.</summary>
    private const float WallEnd = 4.5f;
    private const float WallSouth = 1.5f;

    [Fact]
    public void A_raider_walks_round_the_wall_to_the_miner_and_the_towers_shells_bring_its_hit_points_down()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var shot = Path.Combine(dir, "arena.png");
        var stateFile = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Arena, dir,
            "--seed", "3", "--frames", "600", "--fixed-dt", "0.016", "--screenshot", shot, "--state-file", stateFile));
        Assert.Equal(0, game.WaitForExit(Patience));

        var sides = Fixtures.ReadState(stateFile).GetProperty("sides");
        var raider = sides.GetProperty("Raiders").GetProperty("members")[0];
        var at = Vector(raider.GetProperty("position"));
        var corners = raider.GetProperty("path").EnumerateArray().Select(c => new Vector2(c[0].GetSingle(), c[1].GetSingle())).ToList();

        // The way it took turns round an end of the wall, and it stands south of the wall now, by the miner.
        Assert.Contains(corners, c => MathF.Abs(c.X) > WallEnd && c.Y > WallSouth - 1f && c.Y < 3.5f);
        Assert.True(at.Z < WallSouth, $"the raider stands at {at}; its way: {string.Join(" ", corners)}");
        var miner = sides.GetProperty("Miners").GetProperty("members")[0];
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(0f, -4f)) < 2.5f);
        Assert.True(miner.GetProperty("hp").GetSingle() < 100f, "the raider swung at the miner");

        var hp = raider.GetProperty("hp").GetSingle();
        Assert.True(hp < 300f && hp > 0f, $"the raider has {hp} of 300 hit points");

        // Its bar's green fill over its head (screen y runs up, the picture's down).
        var screen = raider.GetProperty("screen");
        var overHead = new Vector2(screen[0].GetSingle(), VirtualDisplay.Height - screen[1].GetSingle() - 110f);
        static bool Fill(Raylib_cs.Color c) => c.G > 180 && c.R < 110 && c.B < 120;
        var bar = ScreenshotCheck.CountPixels(shot, overHead, 70f, Fill);
        Assert.True(bar > 30, $"green health-bar pixels over the raider at {overHead}: {bar}");
    }

    private static Vector3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
