/*
 * Checks how a building of three stages picks the one to show and keeps its progress in range. The
 * tests call the manager directly, without a player or stone, and compare the stored stage with
 * the one on show. The two differ at the end: the stored number may reach 3, meaning one past the
 * last, while stage 2 stays visible.
 */
using Orebound.Game.Tests.items;
using Xunit;

namespace Orebound.Game.Tests.building;

public sealed class StageManagerTests : IDisposable
{
    private readonly SiteScene _house = new();
    private readonly ItemsFixture _f;

    public StageManagerTests()
    {
        _f = new ItemsFixture(populate: (f, scene) => _house.Populate(f, scene, new[] { 5, 5, 5 }));
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void A_stage_out_of_range_is_clamped_and_only_one_stage_shows(int asked, int shown)
    {
        _house.Building.ChooseStage(asked);
        Assert.Equal(shown, _house.ShownStage());
    }

    [Fact]
    public void The_step_past_the_last_stage_counts_once_keeps_the_last_shown_and_is_saved()
    {
        var b = _house.Building;
        b.NextStage();
        b.NextStage();
        Assert.Equal(2, _house.ShownStage());

        // This step moves the stored number from 2 to 3 with no stage left to show; the step after
        // it changes nothing.
        b.NextStage();
        Assert.Equal(3, b._Data.currentStageBuilding);
        Assert.Equal(2, _house.ShownStage());
        Assert.Equal("{\"currentStageBuilding\":3}", b.SaveData());

        b.NextStage();
        Assert.Equal(3, b._Data.currentStageBuilding);
    }

    [Theory]
    [InlineData("{\"currentStageBuilding\":2}", 2, 2)]
    [InlineData("{\"currentStageBuilding\":3}", 3, 2)]
    [InlineData("{\"currentStageBuilding\":40}", 3, 2)]  // fewer stages since the save: as far as a building can go
    public void A_restored_stage_is_shown_and_one_past_the_end_is_brought_into_range(string record, int stored, int shown)
    {
        _house.Building.LoadData(record);
        Assert.Equal(stored, _house.Building._Data.currentStageBuilding);
        Assert.Equal(shown, _house.ShownStage());
    }

    [Theory]
    [InlineData("{\"currentStageBuilding\":-4}")]  // never written by the game
    [InlineData("{\"currentStage\":2}")]           // a key that is not the record's
    [InlineData("{}")]                             // its key missing
    [InlineData("{\"currentStageBuilding\":2,\"x\":1}")]
    public void A_damaged_stage_record_is_refused_and_the_building_stays_as_it_was(string record)
    {
        // Moves off the start stage first, so that a refused record which reset the building to 0
        // would be noticed.
        _house.Building.NextStage();
        Assert.ThrowsAny<Exception>(() => _house.Building.LoadData(record));
        Assert.Equal(1, _house.Building._Data.currentStageBuilding);
        Assert.Equal(1, _house.ShownStage());
    }

    [Fact]
    public void The_start_stage_is_shown_at_creation()
    {
        Assert.Equal(0, _house.ShownStage());
        Assert.Equal(0, _house.Building._Data.currentStageBuilding);
    }
}
