using System.Numerics;
using Game.GuideSystem;
using Game.HudSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>
/// A new player's first minute in the first level: the hint tells what to do at each step and moves on as the player
/// does it, "+n stone" pops up over the miner as the pieces arrive, and once learnt the hint never comes back.
/// </summary>
public sealed class FirstMinuteTests : IDisposable
{
    private readonly FirstLevelScreen _s = new("PlayerDefault");

    public void Dispose() => _s.Dispose();

    private FirstStepsHint Hint => _s.Find<FirstStepsHint>("HUD/First Steps");

    private string Line => _s.Find<Orebound.Engine.UI.Text>("HUD/First Steps/Panel/Text").Value;

    private void Seconds(float seconds) => _s.World.RunFrames((int)(seconds * 60), FirstLevelScreen.Frame);

    private string[] Popups() => _s.Miner.Transform.Find("Popup Point")!.Children
        .Where(c => c.SceneObject.ActiveSelf)
        .Select(c => c.SceneObject.GetComponent<CountPopup>()!.Label!.Value)
        .ToArray();

    [Fact]
    public void The_hint_walks_a_new_player_from_the_rock_to_the_building_site_while_the_pieces_are_counted_over_the_miner()
    {
        Assert.StartsWith("Walk to the rocks", Line, StringComparison.Ordinal);
        Assert.Empty(Popups());

        // Up to the first row of rock: the pick swings by itself and the pieces fly in.
        _s.Miner.Transform.Position = new Vector3(0f, 0f, 2.9f);
        var seen = new HashSet<string>();
        for (var i = 0; i < 8 * 60 && Hint.Done < 2; i++)
        {
            _s.World.RunFrame(FirstLevelScreen.Frame);
            seen.UnionWith(Popups());
        }
        Assert.Equal(2, Hint.Done);
        Assert.StartsWith("Carry it to a building site", Line, StringComparison.Ordinal);
        Assert.Contains(seen, p => p.StartsWith('+') && p.EndsWith(" stone", StringComparison.Ordinal));

        _s.Miner.Transform.Position = _s.Root("Workshop").Transform.Position;
        Seconds(3.5f); // handed over at once, the line stays its three seconds
        Assert.Equal(3, Hint.Done);
        Assert.StartsWith("Finish both buildings", Line, StringComparison.Ordinal);
        Seconds(9f);
        Assert.True(Hint.IsOver);
        Assert.False(_s.Root("HUD").Transform.Find("First Steps")!.Find("Panel")!.SceneObject.ActiveSelf);

        _s.World.App.Pause();
        _s.Restart("PlayerDefault");
        Assert.False(_s.Root("HUD").Transform.Find("First Steps")!.Find("Panel")!.SceneObject.ActiveSelf);
        Assert.Empty(_s.Test.ErrorLines());
    }
}
