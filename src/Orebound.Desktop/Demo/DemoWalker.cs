using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Demo;

/// <summary>Walks its object over the demo floor as the stick points, up on the stick being away from the camera.</summary>
internal sealed class DemoWalker : Component
{
    public DemoStick? Stick;
    public float Speed = 6f;
    public float Bound = 17f;

    /// <summary>How far the walker went in total.</summary>
    public float Travelled { get; private set; }

    protected override void Update()
    {
        var input = Stick?.Input ?? Vector2.Zero;
        if (input == Vector2.Zero)
        {
            return;
        }
        // Turn the stick by the camera's heading only, so the walker stays on the ground.
        var camera = Camera.Main;
        var forward = camera == null ? Vector3.UnitZ : camera.Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = (right * input.X + forward * input.Y) * Speed * Time.DeltaTime;
        var p = Transform.Position + move;
        p.X = Math.Clamp(p.X, -Bound, Bound);
        p.Z = Math.Clamp(p.Z, -Bound, Bound);
        Travelled += (p - Transform.Position).Length();
        Transform.Position = p;
        if (move.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Rotations.LookRotation(move, Vector3.UnitY);
        }
    }
}
