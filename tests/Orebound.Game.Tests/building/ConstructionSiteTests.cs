/*
 * Walks a player onto a building's construction sites and checks what each stage takes from the
 * storage. Entering starts passes that move up to pachka items into _Data.stoneInBuild and rewrite
 * the label; reaching the need completes the stage and shows the next one. That next stage can
 * take from the same storage at once, so several tests add its count to what is left. A test has
 * to create the fixture first, mostly through Build, because _f is null until then and Dispose
 * uses it.
 */
using System.Numerics;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Game.Tests.items;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.building;

public sealed class ConstructionSiteTests : IDisposable
{
    private readonly SiteScene _house = new();
    private ItemsFixture _f = null!;
    private Walker _player = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both arrays hold one number per stage: what it needs, and what is already in it when the
    /// scene starts. The house is filled by the fixture's callback, so Sites and Labels are read
    /// only after this call.
    /// </summary>
    private void Build(int[] needs, int[]? delivered = null)
    {
        _f = new ItemsFixture(populate: (f, scene) => _house.Populate(f, scene, needs, delivered));
        _player = Walker.Spawn(_f.Test);
    }

    private TestWorld T => _f.Test;
    private StateConstruction Site => _house.Sites[0];

    [Theory]
    [InlineData(19, 3, 1)]  // one missing: one taken, two stay carried for the next stage
    [InlineData(18, 3, 2)]
    [InlineData(17, 3, 3)]
    public void The_last_pass_of_a_stage_takes_only_what_is_missing_and_completes_once(int delivered, int held, int taken)
    {
        Build(new[] { 20, 5, 5 }, delivered: new[] { delivered, 0, 0 });
        _f.Storage.AddResorse(_f.Stone, held, null);

        _player.StepTo(T, Vector3.Zero);
        T.RunFrames(4);

        Assert.Equal("20/20", _house.Labels[0].Value);
        // What stage 0 left is either still stored or already in stage 1. With 18 delivered and 3
        // held, 2 are taken and the sum is 1.
        Assert.Equal(held - taken, _f.Storage.Amount + _house.Sites[1]._Data.stoneInBuild);
        Assert.Equal(new[] { "stage 0" }, _house.Completed.Take(1));
        // Frames go on with the player still on the site, so a completion raised on each pass
        // would show up here as a second entry.
        Assert.Single(_house.Completed, c => c == "stage 0");
        Assert.False(Site.needResourse);
    }

    [Fact]
    public void A_completion_called_again_from_outside_moves_the_building_on_only_once()
    {
        Build(new[] { 4, 5, 5 });
        Site.CheckStoneInBuld(4);
        // The later call still writes its count to the label, past the need, but raises no second
        // completion.
        Site.CheckStoneInBuld(6);
        Assert.Equal(new[] { "stage 0" }, _house.Completed);
        Assert.Equal("6/4", _house.Labels[0].Value);
    }

    [Theory]
    [InlineData(2, 3, 2)]   // fewer held than asked: what is held
    [InlineData(10, 3, 3)]  // more held: one handful
    [InlineData(10, 4, 4)]
    public void One_pass_takes_at_most_a_handful(int held, int pachka, int taken)
    {
        // A need of 50 never limits the pass, so the take is the smaller of held and pachka.
        Build(new[] { 50, 5, 5 });
        Site.pachka = pachka;
        _f.Storage.AddResorse(_f.Stone, held, null);

        _player.StepTo(T, Vector3.Zero); // the first pass runs on entry

        Assert.Equal(taken, Site._Data.stoneInBuild);
        Assert.Equal($"{taken}/50", _house.Labels[0].Value);
        Assert.Equal(held - taken, _f.Storage.Amount);
    }

    [Fact]
    public void The_site_takes_the_first_kind_that_has_any_and_flies_it_to_itself()
    {
        Build(new[] { 50, 5, 5 });
        // Stone is listed first with a count of zero, so the site has to pass over an empty kind
        // to reach the gold.
        _f.Storage.AddResorse(_f.Stone, 0, null);
        _f.Storage.AddResorse(_f.Gold, 5, null);
        var receivers = new List<(string Kind, int Count, Transform? To)>();
        _f.Storage.ItemTakenEvent.AddListener((_, kind, n, to) => receivers.Add((kind.Name, n, to)));

        _player.StepTo(T, Vector3.Zero);

        Assert.Equal(new[] { ("Gold", 3, (Transform?)Site.Transform) }, receivers);
    }

    [Fact]
    public void Any_collider_leaving_stops_the_taking_until_the_player_enters_again()
    {
        Build(new[] { 50, 5, 5 });
        _f.Storage.AddResorse(_f.Stone, 30, null);
        var bot = Walker.Spawn(T, tag: "Bot", name: "Bot");
        bot.StepTo(T, new Vector3(0.5f, 0, 0));

        _player.StepTo(T, Vector3.Zero); // one pass
        bot.StepAway(T);                 // the next pass ran in that frame, then the bot's leaving stopped it
        var count = Site._Data.stoneInBuild;
        T.RunFrames(5);
        Assert.Equal(count, Site._Data.stoneInBuild);

        // The player never left the site, so it has to step off and on again to cause a new entry;
        // that entry runs one pass of 3.
        _player.StepAway(T);
        _player.StepTo(T, Vector3.Zero);
        Assert.Equal(count + 3, Site._Data.stoneInBuild);
    }

    [Fact]
    public void Another_tag_entering_starts_nothing_and_a_complete_site_ignores_the_player()
    {
        // A need of 3 equals one handful, so the player's first pass completes the stage.
        Build(new[] { 3, 5, 5 });
        _f.Storage.AddResorse(_f.Stone, 20, null);
        var bot = Walker.Spawn(T, tag: "Bot", name: "Bot");
        bot.StepTo(T, Vector3.Zero);
        T.RunFrames(3);
        Assert.Equal(0, Site._Data.stoneInBuild);

        _player.StepTo(T, Vector3.Zero); // completes stage 0 at once; stage 1 starts taking
        Assert.Equal(new[] { "stage 0" }, _house.Completed);
        Site.SceneObject.SetActive(true); // shown again by hand: still complete
        _player.StepAway(T);
        // Read after the player has left, so the drop checked below comes from the new entry
        // alone.
        var held = _f.Storage.Amount;
        _player.StepTo(T, Vector3.Zero);
        Assert.Equal(3, Site._Data.stoneInBuild);
        Assert.True(_f.Storage.Amount < held, "the stage on show (stage 1) took instead");
    }

    [Theory]
    [InlineData("{\"stoneInBuild\":-3}")]
    [InlineData("{\"stoneInBuld\":3}")]
    [InlineData("{\"stoneInBuild\":3,\"stoneNeed\":10}")]
    public void A_damaged_site_record_is_refused_and_the_count_stays(string record)
    {
        Build(new[] { 10, 5, 5 });
        // A good record goes in first, so that a refused one has something to spoil. The cases are
        // a negative count, a misspelt key, and a valid count of 3 beside an extra key; the last
        // would leave 3 if the count were applied before the refusal.
        Site.LoadData("{\"stoneInBuild\":4}");
        Assert.ThrowsAny<Exception>(() => Site.LoadData(record));
        Assert.Equal(4, Site._Data.stoneInBuild);
        Assert.Equal("4/10", _house.Labels[0].Value);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_restored_count_at_or_above_the_need_completes_at_the_next_pass_without_taking_more(int restored)
    {
        Build(new[] { 10, 5, 5 });
        // Loading sets the count and the label but completes nothing; that waits for a pass, which
        // needs the player to enter.
        Site.LoadData($"{{\"stoneInBuild\":{restored}}}");
        Assert.Equal($"{restored}/10", _house.Labels[0].Value);
        Assert.Empty(_house.Completed);
        _f.Storage.AddResorse(_f.Stone, 1, null);

        _player.StepTo(T, Vector3.Zero);

        Assert.Equal(new[] { "stage 0" }, _house.Completed.Take(1));
        Assert.Equal($"{restored}/10", _house.Labels[0].Value);
        Assert.Equal(restored, Site._Data.stoneInBuild);
        // The single stone must not go into stage 0, though stage 1 may already have taken it.
        Assert.Equal(1, _f.Storage.Amount + _house.Sites[1]._Data.stoneInBuild);
    }

    [Fact]
    public void The_label_starts_from_the_scene_data_count_and_the_icon_is_the_storage_s()
    {
        var icon = new Orebound.Engine.UI.Sprite { Name = "StoneIcon" };
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            // The icon is set before the house is populated so that the site finds it when it
            // starts. Build has no place for this step, so the fixture is made here.
            f.Storage.Setup(icon: icon);
            _house.Populate(f, scene, new[] { 20, 5, 5 }, delivered: new[] { 7, 0, 0 });
        });
        Assert.Equal("7/20", _house.Labels[0].Value);
        Assert.Same(icon, _house.Sites[0].iconResourceNow!.Sprite);
    }

    [Fact]
    public void Counts_and_the_stage_survive_a_restart_and_the_saved_stage_wins_over_the_start_stage()
    {
        Build(new[] { 3, 10, 5 });
        _f.Storage.AddResorse(_f.Stone, 8, null);
        // Of 8 stones, 3 fill stage 0 and 5 go into stage 1, whose need of 10 keeps it unfinished.
        _player.StepTo(T, Vector3.Zero); // stage 0 complete; stage 1 takes the rest
        T.RunFrames(4);
        Assert.Equal(1, _house.ShownStage());
        var second = _house.Sites[1]._Data.stoneInBuild;
        Assert.Equal(5, second);
        // The pause comes before the restart so that the counts and the stage are saved for it to
        // read.
        T.World.App.Pause();

        _house.Completed.Clear();
        _f.Restart();

        Assert.Equal(1, _house.Building._Data.currentStageBuilding);
        Assert.Equal(1, _house.ShownStage());
        Assert.Equal("5/10", _house.Labels[1].Value);
        Assert.Equal(0, _f.Storage.Amount);
        Assert.True(_house.Sites[1].needResourse);
    }
}
