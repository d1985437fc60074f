/*
 * Runs the repository's real content rather than a made-up scene, so an edit to a level or sound
 * file can fail these tests as well as a code change. The constructor loads the content, starts
 * the game at scene 0 and runs ten frames, so a test begins with the first level already in play.
 * Tests about another level load it themselves, and the one about start-up sounds builds a second
 * world. Objects and All search the active scene anew on each call, so their results belong to the
 * level loaded at that moment.
 */
using System.Numerics;
using System.Text;
using Game.BuffSystem;
using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The repository's bonuses, advertisement pads and sounds, as the program loads them.</summary>
public sealed class BonusContentTests : IDisposable
{
    /// <summary>
    /// Component and asset types named in the content are looked up in these two assemblies, the
    /// game's and the engine's. The set is built once and shared by the tests.
    /// </summary>
    private static readonly ContentTypes GameTypes = ContentTypes.FromAssemblies(new[]
    {
        typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly,
    });

    private readonly TestWorld _t = new();
    private readonly string _root = ContentLoader.FindFolder(AppContext.BaseDirectory)!;

    public BonusContentTests()
    {
        ContentLoader.Load(_t.World, _root, GameTypes);
        _t.World.Get<AudioSystem>().ContentRoot = _root;
        _t.World.App.Start(0, new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly });
        _t.World.RunFrames(10, 1f / 60f);
    }

    public void Dispose() => _t.Dispose();

    private List<SceneObject> Objects() => Objects(_t.World);

    private static List<SceneObject> Objects(World world)
    {
        var all = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(all);
        return all;
    }

    /// <summary>
    /// OfType also matches derived types, so All&lt;Bonus&gt; returns the speed, mining and other
    /// bonuses together.
    /// </summary>
    private List<T> All<T>() where T : class => Objects().SelectMany(o => o.Components.OfType<T>()).ToList();

    [Fact]
    public void The_level_starts_without_a_sound_and_its_bonus_display_fills_its_pools_hidden()
    {
        // The listener must be attached before the level loads; the shared world has already run
        // ten frames, and a sound played in them would go unnoticed.
        using var fresh = new TestWorld();
        var started = new List<string>();
        fresh.World.Get<AudioSystem>().Started += clip => started.Add(clip.Name);
        ContentLoader.Load(fresh.World, _root, GameTypes);
        fresh.World.App.Start(0, new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly });
        fresh.World.RunFrames(30, 1f / 60f);

        Assert.Empty(started);
        var display = Objects(fresh.World).SelectMany(o => o.Components.OfType<BonusUI>()).Single();
        Assert.Equal((5, 3), (display.timersPool.Count, display.messagesPool.Count));
        Assert.All(display.timersPool, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(display.messagesPool, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_sound_names_a_short_mono_wave_file_of_our_own_under_the_content_folder()
    {
        var clips = _t.World.Assets.OfType<AudioClip>().ToList();
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            var path = Path.Combine(_root, clip.File);
            Assert.True(File.Exists(path), $"{clip.Name}: {clip.File} is missing");
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length < 100_000, $"{clip.Name} is small");
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
            // The offsets assume that the fmt chunk directly follows the 12-byte RIFF header: 8
            // more bytes of chunk id and size put the format code at 20 and the channel count at
            // 22. A file with another chunk in between fails here even if it is mono PCM.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
        }
    }

    [Fact]
    public void The_third_level_has_every_bonus_kind_a_mystery_pickup_and_every_kind_of_advertisement_pad()
    {
        // Scene indices start at zero, so 2 is the third level.
        _t.World.Scenes.LoadScene(2);
        _t.World.RunFrames(2, 1f / 60f);

        var bonuses = All<Bonus>();
        foreach (var kind in new[] { typeof(MoveSpeed), typeof(MiningSpeed), typeof(PowerUp), typeof(RadiusUp) })
        {
            // A kind counts only as a pickup: the exact type, with a trigger collider on the same
            // object for the miner to walk into.
            Assert.Contains(bonuses, b => b.GetType() == kind && b.GetComponent<Collider>() is { IsTrigger: true });
        }
        Assert.Single(All<RandomBonus>());
        Assert.Single(All<AdsArea>());
        Assert.Single(All<AdsBuyStuff>());
        Assert.Single(All<AdsRewardUpgrade>());
        var ids = bonuses.Select(b => b.GUID).ToList();
        Assert.DoesNotContain(Guid.Empty, ids);
        // The ids of all bonuses are compared, not just those of the pickups; one shared by two
        // would make the distinct count smaller.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void The_first_level_teaches_with_two_bonus_pickups_and_no_advertisement_pad_and_reports_the_start_of_play()
    {
        var pickups = All<Bonus>().Where(b => b.GetComponent<Collider>() is { IsTrigger: true }).Select(b => b.GetType()).ToList();
        // False sorts before true, so MiningSpeed goes last and the order in the scene does not
        // matter. A third pickup still fails, because the lengths would differ.
        Assert.Equal(new[] { typeof(MoveSpeed), typeof(MiningSpeed) }, pickups.OrderBy(t => t.Name == nameof(MiningSpeed)));
        Assert.Empty(All<RandomBonus>());
        Assert.Empty(All<AdsArea>());
        Assert.Empty(All<AdsRewardButton>());
        Assert.Single(All<KelvaneSDKEventHandler>());
    }

    [Fact]
    public void Picking_up_the_speed_bonus_speeds_the_miner_up_hides_the_pickup_and_shows_the_countdown()
    {
        var miner = Objects().First(o => o.CompareTag("Player"));
        var speed = All<MoveSpeed>().First(b => b.GetComponent<Collider>() != null);
        var config = speed.ControlConfig!;
        var before = config.PlayerCurrentMoveSpeed;
        var played = 0;
        _t.World.Get<AudioSystem>().Started += _ => played++;

        // Covers the whole gap in one Move through the motor, and the frames after it let the
        // trigger respond.
        miner.GetComponent<CharacterMotor>()!.Move(speed.Transform.Position - miner.Transform.Position);
        _t.World.RunFrames(3, 1f / 60f);

        Assert.True(speed.IsRunning);
        Assert.Equal(speed.SpeedCurrentMoveMultiplier, config.PlayerCurrentMoveSpeed);
        Assert.False(speed.SceneObject.Transform.Find("Model")!.SceneObject.ActiveSelf);
        var panel = All<PanelMessage>().Single(p => p.SceneObject.ActiveSelf);
        Assert.Equal(("Speed boost!", "00:20"), (panel.message!.Value, panel.timer!.Value));
        Assert.True(played >= 2, "the chime and the popup's sound");

        // 21 s of frames outlast the 20 s countdown, so the speed must be back at the value read
        // before the pickup.
        _t.World.RunFrames(21 * 60, 1f / 60f);
        Assert.Equal(before, config.PlayerCurrentMoveSpeed);
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void A_frame_with_a_bonus_running_its_panel_counting_and_sounds_playing_allocates_nothing()
    {
        var miner = Objects().First(o => o.CompareTag("Player"));
        var speed = All<MoveSpeed>().First(b => b.GetComponent<Collider>() != null);
        var interactor = miner.GetComponent<global::Game.MineableSystem.MinerInteractor>()!;
        miner.GetComponent<CharacterMotor>()!.Move(speed.Transform.Position - miner.Transform.Position);
        interactor.InteractEvent.Invoke(); // the strike sound's first play loads it
        // These 4 s and the 10 s measured below stay within the bonus's 20 s, so it is still
        // running at the end.
        _t.World.RunFrames(240, 1f / 60f);  // past the popup's end: its binding is built once, then reused

        // Counts allocations of this thread only; work done on other threads is not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            // Gives 20 strikes over the 600 frames, so playing a sound that is already loaded is
            // part of what must allocate nothing.
            if (i % 30 == 0)
            {
                interactor.InteractEvent.Invoke(); // a strike's sound
            }
            _t.World.RunFrame(1f / 60f);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.True(speed.IsRunning);
        Assert.True(perFrame == 0, $"{perFrame:F1} bytes per frame");
    }
}
