/*
 * Drives a SpawnerAI through simulated time and checks when its bots are parked, released and put
 * back. The constructor makes two hostile sides and a raider template; a test then adds a spawner
 * over a chosen area, brings a guard into play as the enemy and runs frames. A default frame is a
 * quarter of a second, so frame counts stand for moments on the spawner's clock. Results are read
 * mostly from the raiders' free and working members.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>The spawner's pool and its waves: cloned once, released while enemies are in play, at most one wave a period.</summary>
public sealed class SpawnerTests : TestWorld
{
    private readonly Arena _arena;
    private readonly Fraction _guards;
    private readonly Fraction _raiders;
    private readonly SceneObject _template;

    public SpawnerTests()
    {
        _arena = new Arena(this);
        _arena.Floor();
        (_guards, _raiders) = _arena.Enemies();
        _template = _arena.BotTemplate("Raider", _raiders, _arena.Kind("Raider", health: 30));
    }

    /// <summary>
    /// Prefab, count and area are set before the spawner is attached, because the pool already
    /// exists when this method returns. The area's position and scale give the box: centre 5 and
    /// size 6 on X span 2 to 8.
    /// </summary>
    private SpawnerAI Spawner(int count, Vector3 centre, Vector3 size, string name = "Spawner")
    {
        var area = Spawn($"{name} Area");
        area.Transform.Position = centre;
        area.Transform.LocalScale = size;
        var spawner = new SpawnerAI { BotPrefab = _template.GetComponent<Targetable>(), BotsCount = count, SpawnArea = area.Transform };
        Spawn(name, spawner);
        return spawner;
    }

    private List<SceneObject> Bots(SpawnerAI spawner)
        => spawner.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<Targetable>() != null).ToList();

    /// <summary>
    /// Counts the whole side, not one spawner's bots, so pools must be told apart by parent or
    /// position.
    /// </summary>
    private int InPlay => _raiders.WorkingMembers.Count;

    [Fact]
    public void The_pool_is_cloned_once_parked_inactive_in_the_area_and_free_with_its_records_at_the_origin()
    {
        var spawner = Spawner(4, new Vector3(5f, 0f, 5f), new Vector3(6f, 1f, 4f));

        var bots = Bots(spawner);
        Assert.Equal(4, bots.Count);
        Assert.All(bots, b => Assert.False(b.ActiveSelf));
        Assert.Equal(bots.Select(b => b.GetComponent<Targetable>()), _raiders.FreeMembers);
        Assert.Empty(_raiders.WorkingMembers);
        Assert.All(bots, b => Assert.InRange(b.Transform.Position.X, 2f, 8f));
        // The parked bots stand at X 2 or more, so zero here shows that parking did not write its
        // place into the records.
        Assert.All(bots, b => Assert.Equal(Vector3.Zero, b.GetComponent<DieState>()!.startPosition));
        Assert.All(bots, b => Assert.Equal(Vector3.Zero, b.GetComponent<TransitionStay>()!.startPosition));
    }

    [Fact]
    public void A_wave_comes_at_the_first_check_after_enemies_appear_and_fallen_bots_return_with_the_next_one()
    {
        var spawner = Spawner(10, new Vector3(0f, 0f, 10f), new Vector3(12f, 1f, 4f));
        var guard = _arena.Fighter("Guard", _guards, _arena.Kind("Guard"), new Vector3(0f, 0f, -12f));
        guard.SceneObject.SetActive(false);
        RunFrames(12);                                  // 3 s without enemies: no wave, the flag stays up
        Assert.Equal(0, InPlay);
        Assert.True(spawner.isSpawnAllow);

        guard.SceneObject.SetActive(true);
        RunFrames(2);                                   // 3.5 s
        Assert.Equal(0, InPlay);
        RunFrames(3);                                   // the check at 4 s
        Assert.Equal(10, InPlay);
        Assert.Empty(_raiders.FreeMembers);

        var bots = Bots(spawner);
        var fallen = bots.Take(3).ToList();
        foreach (var bot in fallen)
        {
            // Far above the raider's 30 health, so one hit fells each of the three and seven stay
            // in play.
            bot.GetComponent<Targetable>()!.hit.Invoke(1000);
        }
        RunFrames(2);
        Assert.Equal(7, InPlay);
        var standing = bots.Skip(3).ToList();

        RunFrames(20);                                  // 9.75 s: the flag is down until 10 s
        Assert.Equal(7, InPlay);
        RunFrames(3);                                   // the check at 10 s
        Assert.Equal(10, InPlay);
        Assert.All(fallen, b => Assert.True(b.ActiveSelf));
        // The area spans Z 8 to 12; the extra half unit leaves room for steps taken since the
        // release.
        Assert.All(fallen, b => Assert.InRange(b.Transform.Position.Z, 7.5f, 12.5f));
        Assert.Equal(30f, fallen[0].GetComponent<Alive>()!.CurrentHP);
        // The living ones were not put back: they are still on their way to the guard, out of the area.
        Assert.All(standing, b => Assert.True(b.Transform.Position.Z < 7f, $"{b.Transform.Position}"));
    }

    [Fact]
    public void A_spawner_without_bots_of_its_own_releases_its_sides_free_members_into_its_own_area()
    {
        var elsewhere = Spawn("Elsewhere");
        // These clones join the raiders' free members but hang under another object, so the second
        // spawner releases bots that are not its children.
        for (var i = 0; i < 3; i++)
        {
            Orebound.Engine.Cloning.Cloner.Instantiate(_template, elsewhere.Transform).SetActive(false);   // as another spawner parks its bots
        }
        var second = Spawner(0, new Vector3(10f, 0f, 10f), new Vector3(2f, 1f, 2f), "East");
        _arena.Fighter("Guard", _guards, _arena.Kind("Guard"), new Vector3(0f, 0f, -12f));

        RunFrames(2);

        Assert.Empty(Bots(second));
        Assert.Equal(3, InPlay);
        Assert.All(_raiders.WorkingMembers, m => Assert.InRange(m.Transform.Position.X, 9f, 11f));
    }

    [Fact]
    public void A_wave_without_free_members_uses_up_the_flag()
    {
        var spawner = Spawner(0, Vector3.Zero, Vector3.One);
        _arena.Fighter("Guard", _guards, _arena.Kind("Guard"), new Vector3(0f, 0f, -12f));

        RunFrames(2);

        Assert.False(spawner.isSpawnAllow);
    }

    [Fact]
    public void Spawn_points_cover_the_area_and_only_the_area_whatever_its_rotation()
    {
        var spawner = Spawner(0, new Vector3(5f, 0f, -3f), new Vector3(20f, 1f, 8f));
        // If points followed this turn, the corners would lie about 9.9 units from the centre on
        // Z, (10 + 4) × 0.707, far outside the range of -7 to 1 checked below.
        spawner.SpawnArea!.Rotation = Rotations.Euler(0f, 45f, 0f);

        var points = Enumerable.Range(0, 2000).Select(_ => spawner.SpawnPoint()).ToList();

        Assert.All(points, p => Assert.InRange(p.X, -5f, 15f));
        Assert.All(points, p => Assert.InRange(p.Z, -7f, 1f));
        Assert.All(points, p => Assert.Equal(-0.5f, p.Y));
        // The range checks alone would pass for points bunched in the middle. These margins are
        // about a hundredth of each side, which 2000 evenly spread points are very unlikely to
        // miss.
        Assert.True(points.Min(p => p.X) < -4.8f && points.Max(p => p.X) > 14.8f);
        Assert.True(points.Min(p => p.Z) < -6.9f && points.Max(p => p.Z) > 0.9f);
    }
}
