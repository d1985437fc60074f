using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// The push an agent gets from the agents it overlaps: away from each, harder the deeper the overlap. Overlaps of a
/// few hundredths are let be, so agents come to rest side by side. Agents it pushes into are woken, so they step
/// aside too. It also tells whether the agent touches the crowd standing at its goal.
/// </summary>
internal struct AgentPush : IAgentVisitor
{
    // Agents this much (share of their radii) inside each other do not push: they rest touching.
    private const float Slack = 0.05f;

    // The weakest push of a real overlap, as a share of the top speed, so agents part promptly.
    private const float MinStrength = 0.25f;

    private readonly NavAgent _self;
    private readonly Vector3 _position;
    private readonly Vector3? _goal;

    public Vector3 Sum;

    /// <summary>It touches another agent.</summary>
    public bool Touches;

    /// <summary>It touches an agent standing at (nearly) the same goal: the crowd there, which it joins.</summary>
    public bool TouchesCrowdAtGoal;

    /// <summary>It touches an agent standing still somewhere nearer its goal.</summary>
    public bool TouchesStandingAhead;

    public AgentPush(NavAgent self, Vector3 position, Vector3? goal)
    {
        _self = self;
        _position = position;
        _goal = goal;
        Sum = Vector3.Zero;
        Touches = false;
        TouchesCrowdAtGoal = false;
        TouchesStandingAhead = false;
    }

    public void Visit(NavAgent other)
    {
        if (other == _self || other.SeparationWeight <= 0f)
        {
            return;
        }
        var otherPosition = other.WorldPosition;
        var away = new Vector3(_position.X - otherPosition.X, 0f, _position.Z - otherPosition.Z);
        var reach = _self.Radius + other.Radius;
        var touch = reach * (1f + Slack);
        var distanceSquared = away.LengthSquared();
        if (distanceSquared >= touch * touch || MathF.Abs(_position.Y - otherPosition.Y) > MathF.Max(_self.Height, other.Height))
        {
            return;
        }
        var distance = MathF.Sqrt(distanceSquared);
        Touches = true;
        if (_goal is { } goal && other.IsSettled && Flat(otherPosition - goal) < Flat(_position - goal))
        {
            TouchesStandingAhead = true;
            TouchesCrowdAtGoal |= other.HasArrived && other.AcceptedDestination is { } theirs && Flat(theirs - goal) < reach * reach;
        }
        var overlap = reach - distance;
        if (overlap <= Slack * reach)
        {
            return;
        }
        // Two agents on one spot part in a direction fixed by who they are, so they do not stay stuck together.
        var direction = distance > 1e-4f ? away / distance : Apart(_self.Serial, other.Serial);
        Sum += direction * Math.Clamp(2f * overlap / reach, MinStrength, 1f);
        other.WakeByNeighbour();
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    private static Vector3 Apart(int self, int other)
    {
        var angle = (Math.Min(self, other) * 2.3999632f) % MathF.Tau;
        var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return self < other ? direction : -direction;
    }
}
