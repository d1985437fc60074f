/*
 * Checks what a start sets up besides the save: the frame pacing in World.Time and the warm-up of
 * the shaders listed on a ShaderPrewarmer. Both tests prepare the world first and then call Start,
 * and the results are there without running a frame.
 */
using Game;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.persistence;

public sealed class StartupSettingsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_run_targets_240_frames_a_second_without_vertical_sync()
    {
        // Set to 1 first, so that the 0 below proves the start switched it off.
        _t.World.Time.VSyncCount = 1;
        _t.Start(0, new CodeScene("Empty", _ => { }));
        Assert.Equal(GameSettings.TargetFrameRate, _t.World.Time.TargetFrameRate);
        Assert.Equal(240, _t.World.Time.TargetFrameRate);
        Assert.Equal(0, _t.World.Time.VSyncCount);
    }

    [Fact]
    public void The_listed_shaders_are_handed_to_the_warm_up_in_order_when_the_level_is_created()
    {
        var lit = _t.World.Assets.Load(new Shader { Name = "Lit" });
        var particles = _t.World.Assets.Load(new Shader { Name = "Particles" });
        _t.Start(0, new CodeScene("Level", scene =>
        {
            var obj = new SceneObject("Warm-up");
            // Listed in the reverse of their load order, so the log shows that this list decides
            // the sequence.
            obj.AddComponent(new ShaderPrewarmer { shaders = { particles, lit } });
            scene.Add(obj);
        }));
        Assert.True(lit.IsWarmedUp && particles.IsWarmedUp);
        var lines = _t.Log.Where(l => l.StartsWith("Shader warm-up", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("'Particles'", lines[0], StringComparison.Ordinal);
        Assert.Contains("'Lit'", lines[1], StringComparison.Ordinal);
    }
}
