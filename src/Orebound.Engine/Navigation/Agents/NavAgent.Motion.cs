using System.Numerics;

namespace Orebound.Engine.Navigation;

public sealed partial class NavAgent
{
    // Long frames are cut into steps of at most this, so corners and braking come out the same at any frame rate.
    private const float MaxStep = 1f / 30f;

    // Within this of a corner (or the length of a step, if longer) the agent heads for the next one.
    private const float CornerReach = 0.05f;

    // Besides reaching the end, an agent has arrived when it touches another within two radii of the end, when it
    // touches the crowd standing at its goal, or when it is this near the end (in diameters) and touches anyone
    // standing nearer the end: a crowd forms round the destination instead of pushing into it.
    private const float CrowdReach = 3f;

    /// <summary>One frame of the agent; false when it has come to rest and can sleep.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!EnsureOnMesh(moveOntoRebuilt: false))
        {
            _velocity = Vector3.Zero;
            return false;
        }
        var steps = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxStep));
        var h = deltaTime / steps;
        var pushed = false;
        var moved = false;
        for (var i = 0; i < steps; i++)
        {
            var before = _local;
            pushed |= Integrate(h);
            moved |= before != _local;
        }
        if (moved)
        {
            _world = Data!.ToWorld(_local);
            WriteTransform();
            _navigation!.Agents.Grid.Move(this, _world);
        }
        var turning = Turn(deltaTime);
        return pushed || turning || QueuedUrgent || Walking || _velocity.LengthSquared() > 1e-6f;
    }

    /// <summary>True while the agent has a path to follow and nothing holds it.</summary>
    private bool Walking => HasPath && !_arrived && !_stopped;

    private bool Integrate(float h)
    {
        var push = new AgentPush(this, _world, Walking ? Data!.ToWorld(_path.Corners[^1]) : (Vector3?)null);
        if (SeparationWeight > 0f && Radius > 0f)
        {
            _navigation!.Agents.Grid.Near(_world, Radius + _navigation.Agents.MaxRadius, ref push);
        }
        var desired = Walking ? Seek(h, push) : Vector3.Zero;
        var target = desired;
        if (push.Sum != Vector3.Zero)
        {
            target += ToLocalDirection(push.Sum) * (Speed * SeparationWeight);
            var length = target.Length();
            if (length > Speed)
            {
                target *= Speed / length;
            }
        }
        _velocity = MoveTowards(_velocity, target, Acceleration * h);
        if (_velocity == Vector3.Zero)
        {
            return push.Sum != Vector3.Zero;
        }
        var before = _local;
        _surface!.MoveAlong(ref _at, ref _local, _local + _velocity * h, AreaMask);
        // What the mesh let it do is its velocity: sliding along an edge keeps only the slide.
        _velocity = new Vector3(_local.X - before.X, 0f, _local.Z - before.Z) / h;
        _world = Data!.ToWorld(_local);
        return push.Sum != Vector3.Zero;
    }

    /// <summary>The velocity that follows the path: towards the next corner at full speed, braking towards the end.</summary>
    private Vector3 Seek(float h, in AgentPush push)
    {
        var corners = _path.Corners;
        var last = corners.Length - 1;
        var reach = MathF.Max(CornerReach, _velocity.Length() * h);
        while (_corner < last && FlatDistance(_local, corners[_corner]) <= reach)
        {
            _corner++;
        }
        var toCorner = new Vector3(corners[_corner].X - _local.X, 0f, corners[_corner].Z - _local.Z);
        var distance = toCorner.Length();
        var remaining = distance + _remainingAfter[_corner];
        var left = remaining - StoppingDistance;
        if (left <= 1e-4f
            || (push.Touches && left <= 2f * Radius)
            || push.TouchesCrowdAtGoal
            || (push.TouchesStandingAhead && left <= CrowdReach * 2f * Radius))
        {
            _arrived = true;
            return Vector3.Zero;
        }
        var speed = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left));
        }
        if (_corner == last || AutoBraking)
        {
            speed = MathF.Min(speed, left / h); // never past the stopping point within a step
        }
        return distance > 1e-6f ? toCorner * (speed / distance) : Vector3.Zero;
    }

    /// <summary>Turns the object towards where it is going, at most <see cref="AngularSpeed"/>; true while still turning.</summary>
    private bool Turn(float deltaTime)
    {
        if (!UpdateRotation || _velocity.LengthSquared() < 0.01f || AngularSpeed <= 0f)
        {
            return false;
        }
        var heading = Data!.DirectionToWorld(_velocity);
        heading.Y = 0f;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f || heading.LengthSquared() < 1e-8f)
        {
            return false;
        }
        forward = Vector3.Normalize(forward);
        heading = Vector3.Normalize(heading);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, heading), -1f, 1f));
        var maxTurn = AngularSpeed * Rotations.Deg2Rad * deltaTime;
        Vector3 facing;
        if (angle <= maxTurn)
        {
            facing = heading;
        }
        else
        {
            // Positive about +Y turns +Z towards +X, the way a growing heading angle turns.
            var sign = forward.Z * heading.X - forward.X * heading.Z >= 0f ? 1f : -1f;
            facing = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * maxTurn));
        }
        _writing = true;
        Transform.Rotation = Rotations.LookRotation(facing, Vector3.UnitY);
        _ = Transform.Position;
        _writing = false;
        return angle > maxTurn;
    }

    private Vector3 ToLocalDirection(Vector3 world)
        => Data == null || Data.IsIdentity ? world : Vector3.Transform(world, Quaternion.Conjugate(Data.Rotation));

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + delta * (maxDelta / length);
    }

    internal Vector3 WorldPosition => _world;

    /// <summary>The accepted destination, or null; unlike <see cref="Destination"/> it never looks the agent up on the mesh.</summary>
    internal Vector3? AcceptedDestination => _accepted ? _acceptedWorld : null;

    /// <summary>Standing and not about to walk: what a crowd forms round.</summary>
    internal bool IsSettled => !Walking && _velocity.LengthSquared() < 0.01f * Speed * Speed;
}
