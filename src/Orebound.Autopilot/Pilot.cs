using System.Numerics;

namespace Orebound.Autopilot;

internal enum Errand
{
    /// <summary>Under way: walking there, or standing there while it gets on.</summary>
    Going,

    /// <summary>Nothing more to do for it.</summary>
    Done,

    /// <summary>It could not be done (see <see cref="Pilot.Trouble"/>).</summary>
    Failed,
}

/// <summary>
/// Carries out one goal frame by frame: follows the route, notices arriving and then stands while the errand gets
/// on, gives up a stall, and gets itself free when pushing leads nowhere (it backs off sideways and asks for a
/// fresh map). It says only which way to push; the thumb does the pushing.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Seconds of game time spent backing off when stuck, or stepping out of a trigger to walk in again.</summary>
    public const double BackOffSeconds = 0.45;

    /// <summary>Times the miner may get stuck on one errand before it is given up.</summary>
    public const int StucksAllowed = 3;

    /// <summary>Walking speed assumed when judging whether a walk takes too long (slower than the miner ever walks).</summary>
    private const float SlowestWalk = 1.5f;

    private readonly Route _route = new();
    private readonly StuckWatch _stuck = new();
    private Errands.Start _start;
    private long _progress;
    private double _progressAt;
    private double _startedAt;
    private bool _arrived;
    private double _backOffUntil = double.NegativeInfinity;
    private Vector2 _backOffWay;
    private int _side = 1;

    public Goal Goal { get; private set; } = Goal.Waiting;

    /// <summary>Why the last errand failed.</summary>
    public string Trouble { get; private set; } = "";

    /// <summary>Times the miner got stuck, over the whole run.</summary>
    public int Stucks { get; private set; }

    /// <summary>Times stuck on this errand.</summary>
    public int StucksHere { get; private set; }

    /// <summary>Set when the map should be built afresh (the miner got stuck where the map said it could walk).</summary>
    public bool WantsFreshMap { get; set; }

    public bool HasArrived => _arrived;

    /// <summary>When the errand began, in game time.</summary>
    public double StartedAt => _startedAt;

    /// <summary>Sets out on <paramref name="goal"/>; false when the map has no way there.</summary>
    public bool Begin(in Goal goal, LevelView level, LevelMap map, Vector3 miner, double time, bool stepOutFirst)
    {
        Goal = goal;
        Trouble = "";
        _start = Errands.StartOf(goal);
        _progress = long.MinValue; // the first step takes it
        _progressAt = time;
        _startedAt = time;
        _arrived = false;
        StucksHere = 0;
        _backOffUntil = double.NegativeInfinity;
        _stuck.Reset(miner, time);
        if (stepOutFirst && Errands.TriggerOf(goal) is { } trigger && Places.IsIn(trigger, miner))
        {
            var centre = trigger.Bounds.Center;
            BackOff(new Vector2(miner.X - centre.X, miner.Z - centre.Z), time, BackOffSeconds * 2);
        }
        if (goal.Kind == GoalKind.Wait)
        {
            _route.Clear();
            return true;
        }
        return _route.Plan(map, miner, goal.Point);
    }

    /// <summary>Finds the way again from where the miner stands (the map was rebuilt, or the miner was put elsewhere).</summary>
    public void Reroute(LevelMap map, Vector3 miner)
    {
        if (Goal.Kind != GoalKind.Wait && !_route.Plan(map, miner, Goal.Point))
        {
            _arrived = false;
        }
    }

    /// <summary>One frame of the errand: how it stands, and <paramref name="way"/> to push over the ground (zero: stand).</summary>
    public Errand Step(LevelView level, Vector3 miner, double time, in Threats threats, out Vector2 way)
    {
        way = Vector2.Zero;
        if (Goal.Kind != GoalKind.Wait && Errands.Done(Goal, _start, threats))
        {
            return Errand.Done;
        }
        var progress = Errands.Progress(Goal, level, threats);
        if (progress != _progress)
        {
            _progress = progress;
            _progressAt = time;
        }
        if (time < _backOffUntil)
        {
            way = _backOffWay;
            _stuck.Reset(miner, time);
            return Errand.Going;
        }
        if (!_arrived && Errands.Arrived(Goal, level, miner))
        {
            _arrived = true;
            _progressAt = time;
        }
        if (_arrived)
        {
            if (time - _progressAt <= Errands.Patience(Goal.Kind))
            {
                return Errand.Going;
            }
            return Errands.EndsByStanding(Goal.Kind) ? Errand.Done : Fail("nothing came of standing there");
        }
        if (!_route.HasWay)
        {
            return Fail("the map has no way there");
        }
        if (time - _startedAt > 8 + _route.Length / SlowestWalk)
        {
            return Fail("the walk took too long");
        }
        way = _route.Way(miner);
        if (_stuck.Update(miner, time, pushing: true))
        {
            Stucks++;
            StucksHere++;
            if (StucksHere > StucksAllowed)
            {
                return Fail("stuck on the way");
            }
            WantsFreshMap = true;
            _side = -_side;
            var sideways = new Vector2(-way.Y, way.X) * _side;
            BackOff(sideways * 1.5f - way, time, BackOffSeconds);
            way = _backOffWay;
        }
        return Errand.Going;
    }

    private void BackOff(Vector2 way, double time, double seconds)
    {
        _backOffWay = way.LengthSquared() > 1e-8f ? Vector2.Normalize(way) : new Vector2(_side, 0f);
        _backOffUntil = time + seconds;
    }

    private Errand Fail(string why)
    {
        Trouble = why;
        return Errand.Failed;
    }
}
