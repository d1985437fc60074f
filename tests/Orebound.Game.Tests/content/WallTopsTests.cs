using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// Seen from above, a raised part of a cave (its walls, the first level's ledge) must not read as floor: its top has a
/// colour of its own, unlike its sides and unlike every floor tile, in brightness and not in hue alone.
/// </summary>
public sealed class WallTopsTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static float Brightness(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    // The colour a shape shows on top: the shape whose top face is highest over the object's own.
    private static Color TopColour(SceneObject obj)
    {
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers);
        return renderers.OrderByDescending(r => r.WorldBounds.Center.Y + r.Scale.Y / 2f * r.Transform.LossyScale.Y).First().Color;
    }

    [Theory]
    [InlineData(0, new[] { "Wall North", "Wall South", "Wall East", "Wall West", "Ledge" })]
    [InlineData(1, new[] { "Wall North", "Wall South", "Wall East", "Wall West" })]
    [InlineData(2, new[] { "Wall North", "Wall South", "Wall East", "Wall West" })]
    public void A_raised_part_s_top_has_a_colour_of_its_own(int scene, string[] raised)
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(0, Hooks);
        _t.World.RunFrames(2, 1f / 60f);
        if (scene != 0)
        {
            _t.World.Scenes.LoadScene(scene);
            _t.World.RunFrames(2, 1f / 60f);
        }
        var roots = _t.World.Scenes.ActiveScene.RootObjects;
        var tiles = new List<MeshRenderer>();
        roots.Single(o => o.Name == "Floor Tiles").GetComponentsInChildren(tiles);
        var floor = tiles.Select(r => Brightness(r.Color)).ToList();

        foreach (var name in raised)
        {
            var part = roots.Single(o => o.Name == name);
            var top = Brightness(TopColour(part));
            var sides = Brightness(part.GetComponent<MeshRenderer>()!.Color);
            Assert.True(MathF.Abs(top - sides) >= 0.05f, $"{name}: its top ({top:F2}) stands out from its sides ({sides:F2})");
            Assert.All(floor, f => Assert.True(MathF.Abs(top - f) >= 0.04f, $"{name}: its top ({top:F2}) stands out from the floor ({f:F2})"));
        }
    }
}
