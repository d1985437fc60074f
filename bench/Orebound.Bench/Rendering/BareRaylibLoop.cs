using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine.Rendering;
using Raylib_cs;
using Color = Orebound.Engine.Color;

namespace Orebound.Bench.Rendering;

/// <summary>
/// The plainest Raylib way to draw the level: one DrawCube per block inside BeginMode3D, positions and colours
/// ready in an array. Raylib's camera is right-handed, so the world is mirrored in x to show the same picture.
/// </summary>
internal sealed class BareRaylibLoop : IDisposable
{
    private readonly Vector3[] _positions;
    private readonly Raylib_cs.Color[] _colors;
    private Camera3D _camera;

    public BareRaylibLoop((Vector3 Position, Color Color)[] blocks, Camera camera)
    {
        _positions = new Vector3[blocks.Length];
        _colors = new Raylib_cs.Color[blocks.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            _positions[i] = Mirror(blocks[i].Position);
            _colors[i] = SceneRenderer.ToRaylib(blocks[i].Color);
        }
        var t = camera.Transform;
        _camera = new Camera3D(Mirror(t.Position), Mirror(t.Position + t.Forward), Mirror(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(140, 178, 217, 255));
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < _positions.Length; i++)
        {
            Raylib.DrawCube(_positions[i], 1f, 1f, 1f, _colors[i]);
        }
        Raylib.EndMode3D();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
    }
}
