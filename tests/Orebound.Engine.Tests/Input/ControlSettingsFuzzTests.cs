using System.Text;
using Orebound.Engine.Input;
using Orebound.Engine.Persistence;
using Orebound.Engine.UI;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Engine.Tests.Input;

/// <summary>
/// Generated damage to a settings file that holds a player's own keys and interface size, with the last good copy
/// beside it. The property: the start goes on; no key is bound twice and every binding is a key or none; the size
/// is 100 to 200; and a damaged entry costs only itself: every entry the start still reads as the player left it,
/// and that no damaged entry collides with, holds what it held, and the other settings keep theirs.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class ControlSettingsFuzzTests : IDisposable
{
    private const int QuickCases = 300;

    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>The player's settings: some keys of their own, some defaults, a size of 160 %, the volume and a level.</summary>
    private byte[] PlayersSettings()
    {
        var bindings = _test.World.Get<KeyBindings>();
        Assert.True(bindings.TryBind(ControlAction.WalkUp, 0, KeyCode.I, out _));
        Assert.True(bindings.TryBind(ControlAction.Pause, 0, KeyCode.P, out _));
        Assert.True(bindings.TryBind(ControlAction.Screenshot, 1, KeyCode.PrintScreen, out _));
        var size = _test.World.Get<InterfaceScale>();
        size.Percent = 160;
        _test.World.Prefs.SetInt("Volume", 64);
        _test.World.Prefs.SetInt("Scene", 1);
        size.Store();
        return File.ReadAllBytes(_test.DataFile(PrefsStore.FileName));
    }

    [Fact]
    public void Damaged_settings_cost_only_the_entries_damaged_and_never_bind_a_key_twice()
    {
        var good = PlayersSettings();
        var lastGood = File.ReadAllBytes(_test.DataFile(PrefsStore.LastGoodFileName));
        var entries = KeyBindings.Actions.SelectMany(a => Enumerable.Range(0, KeyBindings.SlotsPerAction).Select(s => (Action: a, Slot: s, Key: KeyBindings.PrefsKey(a, s)))).ToArray();
        var goodValues = PrefsReading.Of(_test.World.Data).Values;

        FuzzRun.Cases("control settings", QuickCases, (n, random) =>
        {
            var damaged = random.Next(2) == 0 ? Mutations.Bytes(good, random) : Encoding.UTF8.GetBytes(Mutations.Json(Encoding.UTF8.GetString(good), random));
            File.WriteAllBytes(_test.DataFile(PrefsStore.FileName), damaged);
            File.WriteAllBytes(_test.DataFile(PrefsStore.LastGoodFileName), lastGood);
            File.Delete(_test.DataFile(PrefsStore.DamagedFileName));
            var read = PrefsReading.Of(new DataDirectory(_test.DataRoot)).Values;

            _test.Restart();
            var bindings = _test.World.Get<KeyBindings>();
            var size = _test.World.Get<InterfaceScale>().Percent;

            KeyBindingsTests.AssertNoKeyTwice(bindings);
            Assert.InRange(size, InterfaceScale.LeastPercent, InterfaceScale.MostPercent);
            if (read.GetValueOrDefault(InterfaceScale.PrefsKey) == 160)
            {
                Assert.Equal(160, size);
            }
            foreach (var (action, slot, key) in entries)
            {
                if (!read.TryGetValue(key, out var value) || value != goodValues[key])
                {
                    continue; // damaged: it may hold its default or none
                }
                var collides = entries.Any(e => e.Key != key && read.TryGetValue(e.Key, out var other) && other == value && value != 0);
                if (!collides)
                {
                    Assert.Equal((KeyCode)value, bindings.Get(action, slot));
                }
            }
            if (read.TryGetValue("Volume", out var volume))
            {
                Assert.Equal(volume, _test.World.Prefs.GetInt("Volume"));
            }
            foreach (var line in _test.Log.Where(l => l.StartsWith("Settings:", StringComparison.Ordinal)))
            {
                Assert.DoesNotContain(line, c => char.IsControl(c));
            }
        });
    }
}
