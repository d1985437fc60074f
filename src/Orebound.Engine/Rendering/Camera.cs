using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// A perspective view from its object's place along the object's forward axis (+Z), with +Y up and +X to the right
/// of the picture. Matrices are System.Numerics row-vector matrices; clip space has depth -1 (near) to 1 (far).
/// </summary>
public sealed class Camera : Component, IListedComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;

    /// <summary>The colour behind everything drawn.</summary>
    public Color BackgroundColor = new(0.55f, 0.7f, 0.85f);

    /// <summary>Marks the main camera; an object tagged "MainCamera" counts as well.</summary>
    public bool IsMain;

    /// <summary>From world space to camera space (x right, y up, looking down -z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rotation = t.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var eye = t.Position;
            return new Matrix4x4(
                right.X, up.X, -forward.X, 0f,
                right.Y, up.Y, -forward.Y, 0f,
                right.Z, up.Z, -forward.Z, 0f,
                -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), Vector3.Dot(forward, eye), 1f);
        }
    }

    /// <summary>The perspective projection for the screen's current shape.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(World.Screen.Aspect);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var near = MathF.Max(NearClipPlane, 1e-4f);
        var far = MathF.Max(FarClipPlane, near + 1e-3f);
        var fov = Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad;
        var f = 1f / MathF.Tan(fov * 0.5f);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            aspect = 1f;
        }
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// The screen pixel under <paramref name="worldPoint"/> (from the lower-left corner) and, as z, its distance in
    /// front of the camera along the view axis; z is negative behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewProjectionMatrix);
        var depth = Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var x = (clip.X / w * 0.5f + 0.5f) * World.Screen.Width;
        var y = (clip.Y / w * 0.5f + 0.5f) * World.Screen.Height;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the camera through the screen pixel <paramref name="screenPoint"/>.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var ndcX = World.Screen.Width > 0 ? screenPoint.X / World.Screen.Width * 2f - 1f : 0f;
        var ndcY = World.Screen.Height > 0 ? screenPoint.Y / World.Screen.Height * 2f - 1f : 0f;
        var tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f);
        var t = Transform;
        var direction = t.Forward + t.Right * (ndcX * tanHalf * World.Screen.Aspect) + t.Up * (ndcY * tanHalf);
        return (t.Position, Vector3.Normalize(direction));
    }

    ComponentList IListedComponent.ListIn(World world) => world.Get<RenderRegistry>().Cameras;
}
