using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// The push an agent gets from the agents it overlaps: away from each, more the deeper the overlap. Agents it
/// touches are woken, so they step aside too. Also tells whether it touches a standing agent nearer its goal.
/// </summary>
internal struct AgentPush : IAgentVisitor
{
    private readonly NavAgent _self;
    private readonly Vector3 _position;
    private readonly Vector3? _goal;

    public Vector3 Sum;
    public bool TouchesCrowdAhead;

    public AgentPush(NavAgent self, Vector3 position, Vector3? goal)
    {
        _self = self;
        _position = position;
        _goal = goal;
        Sum = Vector3.Zero;
        TouchesCrowdAhead = false;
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
        var distanceSquared = away.LengthSquared();
        if (distanceSquared >= reach * reach || MathF.Abs(_position.Y - otherPosition.Y) > MathF.Max(_self.Height, other.Height))
        {
            return;
        }
        var distance = MathF.Sqrt(distanceSquared);
        // Two agents on one spot part in a direction fixed by who they are, so they do not stay stuck together.
        var direction = distance > 1e-4f ? away / distance : Apart(_self.Serial, other.Serial);
        Sum += direction * ((reach - distance) / reach);
        other.WakeByNeighbour();
        if (_goal is { } goal && other.IsSettled && Flat(otherPosition - goal) < Flat(_position - goal))
        {
            TouchesCrowdAhead = true;
        }
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    private static Vector3 Apart(int self, int other)
    {
        var angle = (Math.Min(self, other) * 2.3999632f) % MathF.Tau;
        var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return self < other ? direction : -direction;
    }
}
