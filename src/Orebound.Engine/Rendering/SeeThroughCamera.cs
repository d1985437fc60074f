using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// Keeps <see cref="Target"/> in sight: every frame, after everything has moved, rays go from this camera to a few
/// points of the target (its feet, body and head) through the physics broadphase, and each <see cref="Occluder"/>
/// whose collider on <see cref="Mask"/> they cross fades until it is out of the way. A frame costs the rays' walk
/// through the cells between the camera and the target, plus the occluders fading; the rest of the level costs nothing.
/// </summary>
public sealed class SeeThroughCamera : Component
{
    /// <summary>The one to keep in sight (the miner).</summary>
    public Transform? Target;

    /// <summary>Points of the target, from its position, that must stay in sight.</summary>
    public List<Vector3> TargetPoints = new() { new Vector3(0f, 0.3f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 1.7f, 0f) };

    /// <summary>The layers of the colliders that may stand in the way (walls, buildings' see-through volumes).</summary>
    public LayerMask Mask;

    /// <summary>Colliders looked through along one ray at most; past them the ray stops.</summary>
    public int MaxHitsPerRay = 6;

    // A ray goes on from just inside the collider it met; starting inside one, it does not meet it again.
    private const float StepInside = 0.01f;

    private readonly List<Occluder> _fading = new();

    /// <summary>The occluders faded or fading now.</summary>
    public IReadOnlyList<Occluder> Fading => _fading;

    protected override void LateUpdate()
    {
        var frame = Time.FrameCount;
        if (Target != null && !Target.SceneObject.IsDestroyed)
        {
            var eye = Transform.Position;
            var physics = World.Get<PhysicsWorld>();
            foreach (var point in TargetPoints)
            {
                Look(physics, eye, Target.Position + point, frame);
            }
        }
        var dt = Time.UnscaledDeltaTime;
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (!_fading[i].Advance(frame, dt))
            {
                RemoveAt(i);
            }
        }
    }

    protected override void OnDisable()
    {
        // Nobody looks any more: everything faded shows whole again.
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var occluder = _fading[i];
            RemoveAt(i);
            occluder.Restore();
        }
    }

    internal void Forget(Occluder occluder)
    {
        var i = _fading.IndexOf(occluder);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    private void Look(PhysicsWorld physics, Vector3 eye, Vector3 point, long frame)
    {
        var toPoint = point - eye;
        var left = toPoint.Length();
        if (!(left > 1e-4f) || !float.IsFinite(left))
        {
            return;
        }
        var direction = toPoint / left;
        var origin = eye;
        for (var hits = 0; hits < MaxHitsPerRay && left > 0f; hits++)
        {
            if (!physics.Raycast(origin, direction, left, Mask, out var hit))
            {
                return;
            }
            if (OccluderOf(hit.Collider) is { } occluder && occluder.IsActiveAndEnabled)
            {
                if (!occluder.IsFading)
                {
                    _fading.Add(occluder);
                }
                occluder.MarkInTheWay(this, frame);
            }
            origin = hit.Point + direction * StepInside;
            left -= hit.Distance + StepInside;
        }
    }

    private static Occluder? OccluderOf(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Occluder>() is { } occluder)
            {
                return occluder;
            }
        }
        return null;
    }

    private void RemoveAt(int i)
    {
        var last = _fading.Count - 1;
        _fading[i] = _fading[last];
        _fading.RemoveAt(last);
    }
}
