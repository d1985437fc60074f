using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// Each level toured every two metres of its floor: wherever the miner stands, every part of the picture the camera
/// takes shows the cave (floor, walls, the rock round it), never the empty background beyond.
/// </summary>
public sealed class NoVoidTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private const float Frame = 1f / 60f;
    private const int Across = 16;
    private const int Down = 9;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // The big boxes the cave is made of (floor tiles, walls, ledges, the rock round it): what a view must meet.
    private static List<Matrix4x4> CaveBoxes(World world)
    {
        var boxes = new List<Matrix4x4>();
        foreach (var r in world.Get<RenderRegistry>().Renderers)
        {
            if (r.Shape == PrimitiveShape.Cube && Math.Max(r.Scale.X, r.Scale.Z) >= 3f && r.Color.a >= 0.99f
                && Matrix4x4.Invert(r.LocalToWorldMatrix, out var toLocal))
            {
                boxes.Add(toLocal);
            }
        }
        return boxes;
    }

    // The ray against the unit cube of a box's own space.
    private static bool Meets(Matrix4x4 toLocal, Vector3 origin, Vector3 direction, float far)
    {
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction * far, toLocal);
        float near = 0f, end = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (oa, da) = axis switch { 0 => (o.X, d.X), 1 => (o.Y, d.Y), _ => (o.Z, d.Z) };
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -0.5f || oa > 0.5f)
                {
                    return false;
                }
                continue;
            }
            var t0 = (-0.5f - oa) / da;
            var t1 = (0.5f - oa) / da;
            near = MathF.Max(near, MathF.Min(t0, t1));
            end = MathF.Min(end, MathF.Max(t0, t1));
            if (near > end)
            {
                return false;
            }
        }
        return true;
    }

    [Theory]
    [InlineData(0, 16, 1280, 720)]
    [InlineData(0, 16, 2560, 1080)] // the widest window sees furthest to the sides
    [InlineData(1, 16, 1280, 720)]
    [InlineData(2, 32, 1280, 720)]
    [InlineData(2, 32, 2560, 1080)]
    public void Wherever_the_miner_stands_the_camera_sees_only_the_cave(int scene, int halfSize, int width, int height)
    {
        _t.World.Screen.SetSize(width, height);
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(0, Hooks);
        _t.World.RunFrames(2, Frame);
        if (scene != 0)
        {
            _t.World.Scenes.LoadScene(scene);
            _t.World.RunFrames(2, Frame);
        }
        var miner = _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));
        var camera = _t.World.Get<RenderRegistry>().MainCamera!;
        var boxes = CaveBoxes(_t.World);
        var solid = LayerMask.GetMask("Default", "Blocks", "Ground");
        var voids = new List<string>();
        var spots = 0;

        for (var x = -halfSize + 1f; x <= halfSize - 1f; x += 2f)
        {
            for (var z = -halfSize + 1f; z <= halfSize - 1f; z += 2f)
            {
                if (Physics.CheckSphere(new Vector3(x, 0.9f, z), 0.5f, solid, QueryTriggers.Ignore))
                {
                    continue; // in the rock, a wall or a building: nowhere the miner stands
                }
                spots++;
                miner.Transform.Position = new Vector3(x, 0f, z);
                _t.World.RunFrames(45, Frame); // the camera catches up
                for (var i = 0; i < Across; i++)
                {
                    for (var j = 0; j < Down; j++)
                    {
                        var pixel = new Vector2((i + 0.5f) / Across * _t.World.Screen.Width, j / (Down - 1f) * (_t.World.Screen.Height - 1));
                        var (origin, direction) = camera.ScreenPointToRay(pixel);
                        if (!boxes.Any(b => Meets(b, origin, direction, camera.FarClipPlane)))
                        {
                            voids.Add($"({x}, {z}) at pixel {pixel}");
                        }
                    }
                }
            }
        }

        Assert.True(spots > 20, $"{spots} places toured");
        Assert.True(voids.Count == 0, $"{voids.Count} views of nothing, the first: {string.Join("; ", voids.Take(5))}");
    }
}
