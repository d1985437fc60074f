/*
 * Plays the second level headless to check who fights whom, how the raiders' waves go and how the
 * miner returns after a fall. The constructor loads the content, starts the app directly on scene
 * 1 and runs two frames, so each test begins in the level without playing the first one. Tests
 * attach listeners to the fighters' events, run frames of 1/60 second, and then compare the counts
 * or the state with what is expected.
 */
using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The repository's second level played headless: its sides, its raiders' waves, its towers and the miner's stand.</summary>
public sealed class SecondLevelFightTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();

    public SecondLevelFightTests()
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(1, Hooks);
        _t.World.RunFrames(2, Frame);
    }

    public void Dispose() => _t.Dispose();

    private Fraction Side(string name) => _t.World.Assets.OfType<Fraction>().Single(f => f.Name == name);

    private List<SceneObject> All()
    {
        var all = new List<SceneObject>();
        _t.World.Scenes.ActiveScene.GetAllObjects(all);
        return all;
    }

    private SceneObject Miner => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));

    [Fact]
    public void The_level_sets_raiders_against_the_guards_and_the_miner_and_every_fighter_has_its_bar()
    {
        var (guards, miners, raiders) = (Side("Guards"), Side("Miners"), Side("Raiders"));
        // The order counts as well: the raiders' list must hold the guards first and then the
        // miners.
        Assert.Equal(new[] { guards, miners }, raiders.Enemies);
        Assert.Equal(new[] { raiders }, guards.Enemies);
        Assert.Same(miners, Miner.GetComponent<Targetable>()!.fraction);
        var fighters = All().Where(o => o.GetComponent<Targetable>() != null).ToList();
        // Nine fighters in all, the miner among them.
        Assert.Equal(1 + 3 + 5, fighters.Count);
        Assert.All(fighters, f => Assert.NotNull(f.GetComponent<HPSlider>()!._Slider));
        Assert.All(fighters, f => Assert.Equal(f.GetComponent<Alive>()!.Config!.Health, f.GetComponent<HPSlider>()!._Slider!.MaxValue));

        // GetComponent gives null for objects without a TowerAim, and OfType drops those nulls.
        var towers = All().Select(o => o.GetComponent<TowerAim>()).OfType<TowerAim>().ToList();
        Assert.Equal(2, towers.Count);
        Assert.All(towers, t => Assert.Same(guards, t.fraction));
        var healing = All().SelectMany(o => o.Components.OfType<SaveArea>()).Select(a => a.FriendlyFraction).ToList();
        Assert.Equal(new[] { miners, guards }, healing);

        var refresher = NavMeshRefresher.Instance!;
        var blocks = All().Where(o => o.GetComponent<MineableEntity>() != null).ToList();
        // Each obstacle keeps the index of its entry in the refresher's Sources, and that entry
        // must lead back to the same block: one with index 7 must be found at Sources[7].
        Assert.All(blocks, b => Assert.Same(b, refresher.Sources[b.GetComponent<NavmeshDynamicObstacle>()!.index].Component!.SceneObject));
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void Waves_walk_round_the_rock_to_the_base_fall_to_guards_and_towers_and_come_back_while_the_miner_holds_the_base()
    {
        var raiders = All().Where(o => o.GetComponent<Targetable>()?.fraction?.Name == "Raiders").ToList();
        var falls = 0;
        var comings = 0;
        // The counters are shared by all raiders, so one that falls twice adds two to falls.
        foreach (var raider in raiders)
        {
            raider.GetComponent<Alive>()!.DieEvent.AddListener(() => falls++);
            raider.GetComponent<Alive>()!.OnEnableEvent.AddListener(_ => comings++);
        }
        var shots = 0;
        foreach (var tower in All().Select(o => o.GetComponent<TowerAim>()).OfType<TowerAim>())
        {
            tower.CanonShot!.Played.AddListener(() => shots++);
        }
        var roundTheRock = 0;
        var miner = Miner;
        var minerFalls = 0;
        miner.GetComponent<Alive>()!.DieEvent.AddListener(() => minerFalls++);

        // 75 * 60 frames are 75 seconds of play.
        for (var i = 0; i < 75 * 60; i++)
        {
            // The miner is put back every frame so that nothing can push it off the spot, but it
            // is left alone while it is down.
            if (miner.ActiveSelf)
            {
                miner.Transform.Position = new Vector3(0f, 0f, -5f);   // holds the base, in the healing spring
            }
            _t.World.RunFrame(Frame);
            // Adds up raiders per frame, not separate raiders: one that spends 30 frames in the
            // band adds 30. The band lies beside the rock, so x = -10, z = 7 counts and x = 9, z =
            // 7 does not.
            roundTheRock += raiders.Count(r => r.ActiveInHierarchy && MathF.Abs(r.Transform.Position.X) > 9.5f && r.Transform.Position.Z is > 4f and < 10f);
        }

        Assert.True(roundTheRock > 0, "no raider went round the rock");
        Assert.True(shots >= 5, $"the towers fired {shots} shells");
        Assert.True(falls >= 5, $"{falls} raiders fell");
        Assert.True(comings >= 5, $"{comings} raiders came back");
        Assert.Equal(0, minerFalls);
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void A_fallen_miner_comes_back_at_its_start_with_full_health()
    {
        var miner = Miner;
        // Nearly 13 units from the origin, so the distance check at the end can only pass if the
        // miner was really moved back.
        miner.Transform.Position = new Vector3(8f, 0f, -10f);
        _t.World.RunFrames(2, Frame);

        // Ten times the full health of 100, so a single hit is enough.
        miner.GetComponent<Targetable>()!.hit.Invoke(1000);
        // The miner must still be down one second after the hit and back after 3.5 seconds (60 +
        // 150 frames), so its return has to fall between the two.
        _t.World.RunFrames(60, Frame);
        Assert.False(miner.ActiveSelf);
        _t.World.RunFrames(150, Frame);

        Assert.True(miner.ActiveSelf);
        Assert.True(Vector3.Distance(Vector3.Zero, miner.Transform.Position) < 0.2f, $"{miner.Transform.Position}");
        Assert.Equal(100f, miner.GetComponent<Alive>()!.CurrentHP);
        Assert.Empty(_t.ErrorLines());
    }
}
