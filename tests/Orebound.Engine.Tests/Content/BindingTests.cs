/*
 * Exercises the event bindings that content JSON can hold, from file to effect. Each test writes a
 * sample folder, adds its own files, loads them into a fresh TestWorld through ContentLoader, then
 * raises an event by hand and reads the result off the target. The order matters: files must be on
 * disk before Load, and scene components are taken from what LoadScene(0) returns. Asset events
 * need no scene, since the library that Load returns finds the asset directly.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class BindingTests
{
    [Fact]
    public void Bindings_call_operations_with_fixed_or_event_arguments_and_switch_objects()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Died is raised without a value, so its bindings either fix one with "arg" or call an
        // operation that takes none. The Hit binding leaves "arg" out, so the number the event is
        // raised with goes through to TakeDamage.
        folder.WithScene("Mine", """
            [
              { "name": "Door" },
              { "name": "Keeper", "components": [ { "type": "Health", "id": "keeper" } ] },
              { "name": "Guard", "components": [ { "type": "Health", "fields": {
                  "Died": [
                    { "target": { "object": "Door" }, "call": "SetActive", "arg": false },
                    { "target": { "component": "keeper" }, "call": "TakeDamage", "arg": 3 },
                    { "target": { "component": "keeper" }, "call": "Report", "arg": 5 },
                    { "target": { "component": "keeper" }, "call": "Aim", "arg": { "object": "Door" } },
                    { "target": { "component": "keeper" }, "call": "Heal" }
                  ],
                  "Hit": [ { "target": { "component": "keeper" }, "call": "TakeDamage" } ]
              } } ] }
            ]
            """);
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        var roots = world.Scenes.LoadScene(0).RootObjects;
        var door = roots.Single(o => o.Name == "Door");
        var keeper = roots.Single(o => o.Name == "Keeper").GetComponent<Health>()!;
        var guard = roots.Single(o => o.Name == "Guard").GetComponent<Health>()!;

        guard.Died.Invoke();
        guard.Hit.Invoke(4);

        Assert.False(door.ActiveSelf);
        // The 3 is the fixed argument bound to Died and the 4 is the value given to Hit.Invoke, so
        // HP falls from 10 to 3.
        Assert.Equal(10 - 3 - 4, keeper.HP);
        // Report has overloads for different types; the JSON number 5 must reach the int one, as
        // the prefix shows.
        Assert.Equal("int 5", keeper.LastMessage);
        // The argument names an object, but Aim takes a Transform, so the reference has to arrive
        // converted to the door's own Transform.
        Assert.Same(door.Transform, keeper.LastTarget);
        Assert.Equal(1, keeper.Heals);
    }

    [Fact]
    public void The_fixed_argument_picks_the_overload_whose_parameter_it_fits()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithScene("Mine", """
            [ { "name": "K", "components": [ { "type": "Health", "id": "k", "fields": {
                "Died": [ { "target": { "component": "k" }, "call": "Report", "arg": "five" } ] } } ] } ]
            """);
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        var keeper = world.Scenes.LoadScene(0).RootObjects.Single().GetComponent<Health>()!;

        keeper.Died.Invoke();

        Assert.Equal("string five", keeper.LastMessage);
    }

    [Fact]
    public void An_asset_event_can_write_a_property_of_an_asset()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithAsset("Limits", """
            { "type": "Limits", "fields": { "Levels": [
                { "Message": "Bigger bag", "UpgradeEvent": [ { "target": { "asset": "Limits" }, "call": "Limit", "arg": 80 } ] }
            ] } }
            """);
        using var test = new TestWorld();
        var world = test.World;
        var limits = ContentLoader.Load(world, folder.Root, ContentFolder.Types).FindAsset<Limits>("Limits")!;
        var heard = new List<int>();
        // The listener is added after the load, so the list holds only changes made by the Invoke
        // below: exactly one, with the value 80.
        limits.LimitChangedEvent.AddListener(heard.Add);

        limits.Levels[0].UpgradeEvent.Invoke();

        Assert.Equal(80, limits.Limit);
        Assert.Equal(new[] { 80 }, heard);
    }

    [Fact]
    public void A_placement_replaces_the_bindings_of_its_template()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithTemplate("Trap", """
            { "components": [ { "type": "Health", "id": "self", "fields": {
                "Died": [ { "target": { "component": "self" }, "call": "Say", "arg": "template" } ] } } ] }
            """);
        folder.WithScene("Mine", """
            [ { "template": "Trap", "name": "Plain" },
              { "template": "Trap", "name": "Changed", "components": [ { "type": "Health", "fields": {
                  "Died": [ { "target": { "object": "Changed" , "component": "Health" }, "call": "Say", "arg": "scene" } ] } } ] } ]
            """);
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        var roots = world.Scenes.LoadScene(0).RootObjects;
        var plain = roots.Single(o => o.Name == "Plain").GetComponent<Health>()!;
        var changed = roots.Single(o => o.Name == "Changed").GetComponent<Health>()!;

        // "self" is an id inside the template, and it must resolve to the Health of this copy.
        // Plain still says "template", which shows that the override in Changed stays with that
        // one placement.
        plain.Died.Invoke();
        changed.Died.Invoke();

        Assert.Equal("template", plain.LastMessage);
        Assert.Equal("scene", changed.LastMessage);
    }
}
