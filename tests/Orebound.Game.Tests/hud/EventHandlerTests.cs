/*
 * Tests that EventHandler passes on purchases from its UpgradeTable for as long as its level is
 * loaded. The constructor starts a world with two scenes, Workshop with a handler and Mine without
 * one, and runs a frame so that the handler is listening. The track is an asset that outlives both
 * scenes, which is why leaving and entering the level again is tested.
 */
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>The relay that turns an upgrade track's purchases into an event of the level (the purchase sound).</summary>
public sealed class EventHandlerTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly TestWorld _t = new();
    private readonly UpgradeTable _track;
    /// <summary>
    /// Handlers stay listed after their level is gone, so a test can still inspect a destroyed one.
    /// </summary>
    private readonly List<EventHandler> _handlers = new();
    private readonly List<string> _heard = new();

    public EventHandlerTests()
    {
        _track = _t.World.Assets.Load(new UpgradeTable
        {
            Name = "Bag",
            ID = "b5000000-0000-4000-8000-000000000000",
            Levels = new[] { new Level(), new Level(), new Level(), new Level() },
        });
        _t.Start(0, new CodeScene("Workshop", scene =>
        {
            var handler = new EventHandler { target = _track };
            // The builder runs again each time the workshop is loaded, so the number tells which
            // visit's handler was heard.
            var visit = _handlers.Count + 1;
            handler._Event.AddListener(() => _heard.Add($"visit {visit}"));
            _handlers.Add(handler);
            scene.Add(TestWorld.Make("Purchase Sound", handler));
        }), new CodeScene("Mine", _ => { }));
        _t.World.RunFrame(Frame);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Asserting success means that a silent handler cannot be mistaken for a refused purchase.
    /// </summary>
    private void Buy() => Assert.True(_track.IncrementLevel(false, null));

    [Fact]
    public void Every_level_bought_of_its_track_is_relayed_once()
    {
        Buy();
        Buy();
        Assert.Equal(new[] { "visit 1", "visit 1" }, _heard);
    }

    [Fact]
    public void It_listens_from_its_first_frame_so_a_level_bought_before_it_is_not_relayed()
    {
        var late = new EventHandler { target = _track };
        var heard = 0;
        late._Event.AddListener(() => heard++);
        // Spawned but not yet run for a frame, so the purchase that follows comes before it
        // listens.
        _t.Spawn("Late", late);
        Buy();
        Assert.Equal(0, heard);

        _t.World.RunFrame(Frame);
        Buy();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void After_the_level_is_entered_again_only_its_new_handler_hears_a_purchase()
    {
        _t.World.Scenes.LoadScene(1);
        // A frame follows each LoadScene to let the switch happen and, on the way back, to let the
        // new handler start listening.
        _t.World.RunFrame(Frame);
        Buy(); // bought elsewhere: the workshop's handler has gone with its level
        _t.World.Scenes.LoadScene(0);
        _t.World.RunFrame(Frame);

        Buy();

        Assert.Equal(new[] { "visit 2" }, _heard);
        Assert.True(_handlers[0].IsDestroyed);
        Assert.Equal(1, _track.UpgradeEvent.ListenerCount); // the old level's handler does not hang on to the track
    }

    [Fact]
    public void A_restored_track_applies_its_levels_without_a_purchase_to_relay()
    {
        // Cursor 2 is short of the last of the four levels, so the purchase below can still
        // succeed and prove that the relay is listening.
        _track.LoadData("{\"levelCursor\":2}");
        Assert.Empty(_heard);
        Buy();
        Assert.Equal(new[] { "visit 1" }, _heard);
    }
}
