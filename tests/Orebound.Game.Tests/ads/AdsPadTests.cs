/*
 * Checks when a rewarded pad asks for its advertisement and what it gives afterwards. The
 * constructor builds the item storage, then a level with the pad and a player outside it, and
 * records the pad's events in _heard and the items added in _given. Each test starts the publisher
 * services with its own ad length before walking on, because the constructor leaves them
 * unstarted. Time passes only through Step and Stand, in frames of 0.05 seconds, so waits are
 * counted from the frame in which WalkOn enters the pad.
 */
using System.Numerics;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.ads;

/// <summary>The advertisement pads walked onto by a player on a character motor, with the publisher services' stand-in.</summary>
public sealed class AdsPadTests : IDisposable
{
    private const float Frame = 0.05f;
    private static readonly Vector3 Outside = new(0f, 0f, -10f);
    private readonly TestWorld _t = new();
    private readonly List<string> _heard = new();
    private readonly List<(int Count, Transform? Sender)> _given = new();
    private PickableStorage _golds = null!;
    private PickableConfig _gold = null!;
    private AdsBuyStuff _rewardPad = null!;
    private CharacterMotor _player = null!;
    private Transform _chest = null!;

    public AdsPadTests()
    {
        _golds = _t.World.Assets.Load(new PickableStorage { Name = "Golds" });
        _gold = new PickableConfig { Name = "Gold" };
        _gold.Setup(_golds, null!);
        _golds.Members.Add(_gold);
        _t.World.Assets.Load(_gold);
        // The listener sits on the storage, which is an asset and not part of the level, so it
        // still hears a reward that arrives after the level has been left.
        _golds.ItemAddedEvent.AddListener((_, _, count, sender) => _given.Add((count, sender)));
        _t.Start(0, new CodeScene("Pads", scene =>
        {
            scene.Add(TestWorld.Make("SaveManager", new SaveManager()));
            var pad = TestWorld.Make("Reward Pad", new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
            _rewardPad = (AdsBuyStuff)pad.AddComponent(new AdsBuyStuff { Item = _gold, Count = 50 });
            _chest = TestWorld.Child(pad, "Chest").Transform;
            _rewardPad.InterpolationTransform = _chest;
            _rewardPad.EnterEvent.AddListener(() => _heard.Add("enter"));
            _rewardPad.ExitEvent.AddListener(() => _heard.Add("exit"));
            _rewardPad.RewardEvent.AddListener(() => _heard.Add("reward"));
            scene.Add(pad);
            var player = TestWorld.Make("Player", new CharacterMotor());
            player.Tag = "Player";
            player.Transform.Position = Outside;
            _player = player.GetComponent<CharacterMotor>()!;
            scene.Add(player);
        }), new CodeScene("Elsewhere", _ => { }));
        // One frame runs with the player outside, so the first WalkOn is a real entry.
        _t.World.RunFrame(Frame);
    }

    public void Dispose() => _t.Dispose();

    private static KelvaneSettings Rewarded(float seconds, bool autoClose = true) => new() { RewardedSeconds = seconds, AutoClose = autoClose };

    /// <summary>
    /// Counts over the whole test, so a second advertisement makes it 2. The text must equal the
    /// logged line exactly.
    /// </summary>
    private int RewardedShown => _t.Log.Count(l => l == "Kelvane: rewarded shown");

    private void Step(Vector3 by, int frames = 1)
    {
        // Moving before each frame keeps the player in motion in every frame, which is what
        // separates walking across from standing.
        for (var i = 0; i < frames; i++)
        {
            _player.Move(by);
            _t.World.RunFrame(Frame);
        }
    }

    private void WalkOn() => Step(Vector3.Zero - _player.Transform.Position);

    /// <summary>
    /// Rounding keeps a quotient that falls just under a whole number from losing a frame:
    /// Stand(0.15f) runs 3 frames.
    /// </summary>
    private void Stand(float seconds) => _t.World.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    [Fact]
    public void Walking_across_without_stopping_asks_for_nothing_and_says_enter_and_exit_once()
    {
        KelvaneManager.Start(Rewarded(1f));
        WalkOn();
        // Thirty steps take 1.5 seconds, far longer than the wait for a standing player, so it is
        // the movement that keeps the pad from asking. The jump of 20 then ends the visit.
        Step(new Vector3(0.05f, 0f, 0f), frames: 30);
        Step(new Vector3(0f, 0f, 20f));

        Assert.Equal(new[] { "enter", "exit" }, _heard);
        Assert.Equal(0, RewardedShown);
    }

    [Fact]
    public void Standing_still_asks_once_after_a_third_of_a_second_even_if_the_player_moves_on_meanwhile()
    {
        KelvaneManager.Start(Rewarded(1f, autoClose: false));
        WalkOn();
        // With the frame of WalkOn this makes 0.35 seconds, and the pad has not asked yet. The two
        // moving frames bring it to 0.45, by which time it has, so movement after the player has
        // stood still does not restart the wait.
        Stand(0.3f);
        Assert.Equal(0, RewardedShown);
        Step(new Vector3(0.05f, 0f, 0f), frames: 2); // moving again, still on the pad
        Assert.Equal(1, RewardedShown);

        Stand(5f);
        Assert.Equal(1, RewardedShown);
    }

    [Fact]
    public void Leaving_before_the_advertisement_is_asked_for_cancels_it()
    {
        KelvaneManager.Start(Rewarded(1f));
        WalkOn();
        // Only 0.2 seconds have passed when the player leaves. The full second afterwards would
        // expose a request that was still pending.
        Stand(0.15f);
        Step(new Vector3(0f, 0f, 20f));
        Stand(1f);

        Assert.Equal(0, RewardedShown);
        Assert.Equal(new[] { "enter", "exit" }, _heard);
    }

    [Fact]
    public void Watched_to_the_end_the_pad_gives_its_items_sent_from_its_chest()
    {
        KelvaneManager.Start(Rewarded(1f));
        WalkOn();
        // Long enough for the wait of a third of a second and the 1-second advertisement. The
        // player is still on the pad, so no exit is heard.
        Stand(1.6f);

        Assert.Equal(50, _golds.Amount);
        Assert.Equal(new[] { (50, (Transform?)_chest) }, _given);
        Assert.Equal(new[] { "enter", "reward" }, _heard);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void Closed_early_the_advertisement_gives_nothing_and_the_game_runs_again()
    {
        KelvaneManager.Start(Rewarded(10f, autoClose: false));
        WalkOn();
        // The wait is over by now but the 10-second advertisement is not, so it is still showing
        // when it is closed below.
        Stand(0.5f);
        var ad = KelvaneManager.instance.adsManager.Current;
        Assert.NotNull(ad);
        Assert.Equal(0f, _t.World.Time.TimeScale);

        ad!.Close();
        _t.World.RunFrame(Frame);

        Assert.Equal(0, _golds.Amount);
        Assert.Null(KelvaneManager.instance.adsManager.Current);
        Assert.Equal(1f, _t.World.Time.TimeScale);
        Assert.DoesNotContain("reward", _heard);
    }

    [Fact]
    public void Without_advertisements_the_pad_gives_nothing()
    {
        KelvaneManager.Start(KelvaneSettings.NoAds);
        WalkOn();
        Stand(1f);
        Assert.Equal(0, _golds.Amount);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void After_a_reward_standing_on_asks_for_nothing_more_until_the_player_leaves_and_comes_back()
    {
        KelvaneManager.Start(Rewarded(0.5f));
        WalkOn();
        Stand(3f);
        Assert.Equal(1, RewardedShown);

        // WalkOn works from the player's current position, so it finds the way back from here. The
        // second visit earns another 50, which makes 100.
        Step(new Vector3(0f, 0f, -20f));
        WalkOn();
        Stand(3f);
        Assert.Equal(2, RewardedShown);
        Assert.Equal(100, _golds.Amount);
    }

    [Fact]
    public void A_reward_that_comes_after_the_level_was_left_still_counts_without_a_place_to_fly_from()
    {
        KelvaneManager.Start(Rewarded(10f, autoClose: false));
        WalkOn();
        Stand(0.5f);
        var ad = KelvaneManager.instance.adsManager.Current!;
        // The advertisement is still open when the level, and the chest with it, is left. The
        // reward must then arrive with a null sender and without an error.
        _t.World.Scenes.LoadScene(1);

        ad.Finish();
        _t.World.RunFrame(Frame);

        Assert.Equal(new[] { (50, (Transform?)null) }, _given);
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void A_pad_without_an_item_kind_says_so_and_gives_nothing()
    {
        KelvaneManager.Start(Rewarded(0f));
        // The item is taken away after the level has started but before the player arrives, and
        // the zero-length advertisement brings the reward at once.
        _rewardPad.Item = null;
        WalkOn();
        Stand(1f);
        Assert.Contains(_t.ErrorLines(), l => l.Contains("the reward is lost", StringComparison.Ordinal));
    }
}
