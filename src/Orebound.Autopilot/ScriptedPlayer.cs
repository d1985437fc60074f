using System.Globalization;
using System.Numerics;
using Game.ControlSystem;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Scenes;

namespace Orebound.Autopilot;

/// <summary>
/// The scripted player ("--autopilot"): plays the levels as a person would, through the floating stick only. Each
/// frame, before the world runs it, it looks at the level (<see cref="LevelView"/>), decides what to do now and then
/// (<see cref="Planner"/>), follows the way there over its own map (<see cref="Pilot"/>) and pushes the stick that way
/// (<see cref="StickHand"/>). It closes advertisements with their close control, lets go while the game stands still
/// or a person holds a pointer, times each level in game time and gives up on one that takes longer than its bound
/// (<see cref="LevelClock"/>). It never calls the game: a recording of its run replays without it.
/// </summary>
internal sealed class ScriptedPlayer : IPointerScript
{
    /// <summary>Seconds of game time between two looks at the plan while an errand is under way.</summary>
    public const double PlanEvery = 0.25;

    /// <summary>Seconds of game time a new level is looked at before the thumb goes down (its stick sets itself up).</summary>
    public const double SettleSeconds = 0.2;

    /// <summary>Seconds after a person's last event before the thumb takes the stick again.</summary>
    private const double PersonGrace = 2.0;

    private readonly AutopilotSettings _settings;
    private readonly IThreatReader? _threatReader;
    private readonly LevelClock _clock;
    private readonly StickHand _hand = new();
    private readonly AdCloser _ads = new();
    private readonly PersonWatch _person = new();
    private readonly Planner _planner = new();
    private readonly Pilot _pilot = new();
    private readonly SweepFigures _figures = new();
    private MapKeeper? _maps;
    private LevelView? _level;
    private World? _world;
    private double _nextPlan;
    private double _personSeenAt = double.NegativeInfinity;
    private int _stucksLogged;
    private Vector3 _lastMiner;
    private bool _broken;
    private bool _personHad;
    private object? _stalled;
    private string _waitLogged = "";
    private Threats _threats = Threats.None;
    private (int All, int Whole) _buildsBefore;

    /// <param name="threats">Reads the fighting around the miner; null where nothing fights.</param>
    public ScriptedPlayer(AutopilotSettings settings, IThreatReader? threats = null)
    {
        _settings = settings;
        _threatReader = threats;
        _clock = new LevelClock(settings);
    }

    /// <summary>Why the run should end now ("2 levels finished", a give-up), or null to play on.</summary>
    public string? StopRequest { get; private set; }

    /// <summary>True when the autopilot gave up: a level took longer than its bound, or it could not go on.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The levels played so far, in order; the one being played is not among them yet.</summary>
    public IReadOnlyList<LevelRun> Levels => _clock.Levels;

    public int MapBuilds => _maps?.Map.Builds ?? 0;

    /// <summary>The errand under way.</summary>
    public Goal CurrentGoal => _pilot.Goal;

    /// <summary>True while it walks the miner somewhere (not standing at an errand, not waiting).</summary>
    public bool IsWalking => _pilot.Goal.Kind != GoalKind.Wait && !_pilot.HasArrived;

    public IPointerSink Beside(IPointerSink devices) => _person.Over(devices);

    public void Poll(World world, int frame, IPointerSink pointers)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            Play(world, pointers);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _broken = true;
            _hand.Lift(pointers);
            world.Log.Error($"autopilot: stopped playing, it failed: {e}");
            GiveUp("the autopilot failed");
        }
        _person.Forget();
    }

    public void ReleaseAll(IPointerSink pointers) => _hand.Lift(pointers);

    /// <summary>Writes the summary of the run to the log: a line per level, then the count.</summary>
    public void Report(GameLog log)
        => _clock.Report(log, _world != null && _level?.Miner != null ? _clock.Current(_world) : null, GaveUp);

    private void Play(World world, IPointerSink pointers)
    {
        _world = world;
        var now = world.Time.Time;
        if (world.Scenes.ActiveScene != _clock.Scene)
        {
            EnterLevel(world, world.Scenes.ActiveScene, now);
        }
        if (StopRequest != null || now >= _clock.StopAt)
        {
            StopRequest ??= $"{_clock.Finished} level(s) finished";
            _hand.Lift(pointers);
            return;
        }
        if (_clock.Overdue(world, now) is { } overdue)
        {
            world.Log.Error($"autopilot: gave up: level '{_clock.Scene?.Name}' was not finished within its bound of " +
                $"{_settings.BoundText} s of game time " +
                $"({(now - _clock.Start).ToString("F1", CultureInfo.InvariantCulture)} s played); it was {GoalWords.Of(_pilot.Goal, _level!)}");
            GiveUp(overdue);
            return;
        }
        if (_ads.Handle(world, pointers, _hand))
        {
            return;
        }
        if (world.Time.TimeScale > 0f && _level != null)
        {
            _figures.Watch(_level, now);
        }
        var personNear = PersonNear(world);
        var settling = now - _clock.Start < SettleSeconds;
        if (world.Time.TimeScale <= 0f || personNear || settling || _level is not { MinerPresent: true } level || _maps == null)
        {
            _hand.Lift(pointers);
            return;
        }
        var miner = level.Miner!.Transform.Position;
        if (_maps.Tick())
        {
            // A rebuilt map may know a shorter way, or that the way taken is shut.
            _pilot.Reroute(_maps.Map, miner);
        }
        if (Vector3.Distance(miner, _lastMiner) > 3f)
        {
            // Put elsewhere (a respawn, a restore): the way from the old place is no way.
            _pilot.Reroute(_maps.Map, miner);
        }
        _lastMiner = miner;
        _threats = _threatReader?.Read(level, miner) ?? Threats.None;
        Think(world, level, miner, now);
        Act(world, level, pointers, miner, now);
    }

    /// <summary>True while a person holds a pointer down, and for a while after their last event: the stick is theirs.</summary>
    private bool PersonNear(World world)
    {
        if (_person.Heard)
        {
            _personSeenAt = world.Time.UnscaledTime;
        }
        var near = _person.Holds || world.Time.UnscaledTime - _personSeenAt < PersonGrace;
        if (near != _personHad)
        {
            _personHad = near;
            world.Log.Info(near ? "autopilot: a person has the stick; letting go" : "autopilot: taking the stick back");
        }
        return near;
    }

    private void EnterLevel(World world, Scene scene, double now)
    {
        if (_maps != null && _level?.Miner != null)
        {
            var map = _maps.Map;
            world.Log.Info($"autopilot: the map of '{_level.Scene.Name}' was built {map.Builds - _buildsBefore.All} time(s), " +
                $"{map.WholeBuilds - _buildsBefore.Whole} of them whole");
            world.Log.Info($"autopilot: {_figures.Words(_level.Scene.Name)}");
        }
        _figures.Begin();
        _buildsBefore = (_maps?.Map.Builds ?? 0, _maps?.Map.WholeBuilds ?? 0);
        _clock.Enter(world, scene, now, headingOut: _pilot.Goal.Kind == GoalKind.Exit);
        _level = LevelView.Read(world, scene);
        _maps ??= new MapKeeper(world);
        _planner.ForgetSkipped();
        _pilot.Begin(Goal.Waiting, _level, _maps.Map, Vector3.Zero, now, stepOutFirst: false);
        _nextPlan = now;
        if (_level.Miner == null)
        {
            return;
        }
        if (FloatingJoystick.Instanse == null)
        {
            world.Log.Warning($"autopilot: '{scene.Name}' has no floating stick to push: the miner cannot be steered");
        }
        _maps.Build(_level, now);
        world.Log.Info($"autopilot: playing '{scene.Name}': {_level.Blocks.Count} blocks, {_level.Buildings.Count} buildings, " +
            $"{_level.Stations.Count} stations, {_level.Shops.Count} shops; its map has {_maps.Map.Parts} part(s)");
    }

    private void GiveUp(string why)
    {
        GaveUp = true;
        StopRequest ??= $"the autopilot gave up: {why}";
    }

    // ---- Deciding. ----

    private void Think(World world, LevelView level, Vector3 miner, double now)
    {
        if (now < _nextPlan)
        {
            return;
        }
        _nextPlan = now + PlanEvery;
        var current = _pilot.Goal;
        var map = _maps!.Map;
        if (_planner.Urgent(level, map, miner, now, _threats) is { } urgent)
        {
            if (!urgent.SameErrand(current) && Goal.Rank(urgent.Kind) > Goal.Rank(current.Kind))
            {
                Switch(world, level, urgent, miner, now);
            }
            return;
        }
        // Errands that take their time go on; walking about may give way to something that matters more (never to
        // something that matters less, or two errands would take turns), and a full pile ends mining at once.
        if (current.Kind is GoalKind.Wait or GoalKind.Mine or GoalKind.Collect or GoalKind.Bonus)
        {
            var next = _planner.Next(level, map, miner, now, _threats);
            var mining = current.Kind == GoalKind.Mine && _pilot.HasArrived;
            var trip = next.Kind is GoalKind.Deliver or GoalKind.Buy or GoalKind.Sell;
            var better = Goal.Rank(next.Kind) > Goal.Rank(current.Kind);
            if (better && (!mining || trip) || current.Kind == GoalKind.Wait && !next.SameErrand(current))
            {
                Switch(world, level, next, miner, now);
            }
        }
    }

    private void NextErrand(World world, LevelView level, Vector3 miner, double now)
    {
        _maps!.Refresh(level, miner, now);
        var next = _planner.Next(level, _maps.Map, miner, now, _threats);
        // Nothing found on an old map: mining may have opened ways it does not know yet.
        if (next.Kind == GoalKind.Wait && _maps.Refresh(level, miner, now, soon: true))
        {
            next = _planner.Next(level, _maps.Map, miner, now, _threats);
        }
        Switch(world, level, next, miner, now);
    }

    private void Switch(World world, LevelView level, Goal goal, Vector3 miner, double now)
    {
        var previous = _pilot.Goal;
        var map = _maps!.Map;
        var stepOut = Errands.WantsEntry(goal.Kind) || goal.Target != null && ReferenceEquals(goal.Target, _stalled);
        if (goal.Kind != GoalKind.Wait)
        {
            _maps.ForWalk(level, miner, goal.Point, now);
        }
        if (!_pilot.Begin(goal, level, map, miner, now, stepOutFirst: stepOut))
        {
            world.Log.Info($"autopilot: no way to go {GoalWords.Of(goal, level)}; trying something else");
            if (goal.Target != null)
            {
                _planner.Skip(goal.Target, now);
            }
            _pilot.Begin(Goal.Waiting, level, map, miner, now, stepOutFirst: false);
            return;
        }
        if (goal.Kind != GoalKind.Wait && !goal.SameErrand(previous))
        {
            _clock.Played();
            var full = goal.Kind is GoalKind.Deliver or GoalKind.Sell or GoalKind.Buy && Ledger.PileFull(level) ? " with a full pile" : "";
            world.Log.Info($"autopilot: {GoalWords.Of(goal, level)}{full}");
            _figures.SetOut(goal, level);
        }
        var waitReason = goal.Kind == GoalKind.Wait ? _planner.WaitReason : "";
        if (waitReason != _waitLogged)
        {
            _waitLogged = waitReason;
            if (waitReason.Length > 0)
            {
                world.Log.Info($"autopilot: waiting: {waitReason}");
            }
        }
    }

    // ---- Acting. ----

    private void Act(World world, LevelView level, IPointerSink pointers, Vector3 miner, double now)
    {
        var errand = _pilot.Step(level, miner, now, _threats, out var way);
        if (_pilot.Goal.Kind == GoalKind.Exit && Errands.TriggerOf(_pilot.Goal) is { } exit && Places.Touches(exit, miner, level.Motor?.Radius ?? 0f))
        {
            _clock.ExitTouched(now);
        }
        if (_pilot.Stucks != _stucksLogged)
        {
            _stucksLogged = _pilot.Stucks;
            world.Log.Info($"autopilot: stuck at {GoalWords.At(miner)} while {GoalWords.Of(_pilot.Goal, level)}; backing off");
        }
        if (_pilot.WantsFreshMap)
        {
            _pilot.WantsFreshMap = false;
            if (_maps!.Refresh(level, miner, now, force: true))
            {
                _pilot.Reroute(_maps.Map, miner);
            }
        }
        if (errand != Errand.Going)
        {
            if (_pilot.Goal is { Kind: GoalKind.Deliver, Target: Game.BuildingSystem.StateConstruction site } && Ledger.Finished(level, site) is { } building)
            {
                world.Log.Info($"autopilot: '{building.Name}' stands finished");
            }
            if (errand == Errand.Done && _pilot.Goal.Kind is GoalKind.Deliver or GoalKind.Buy or GoalKind.Sell)
            {
                // A spending trip, from setting out to done: the levels' balance plots read these.
                var took = (now - _pilot.StartedAt).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
                world.Log.Info($"autopilot: trip in '{level.Scene.Name}' took {took} s: {GoalWords.Of(_pilot.Goal, level)}");
            }
            if (errand == Errand.Failed)
            {
                world.Log.Info($"autopilot: gave up {GoalWords.Of(_pilot.Goal, level)}: {_pilot.Trouble}");
                if (_pilot.Goal.Target is { } target && (Errands.TriggerOf(_pilot.Goal) == null || _pilot.StucksHere > 0))
                {
                    _planner.Skip(target, now);
                }
            }
            // A site or shop that stopped taking (a bot walked out of it) takes again only when walked into anew.
            _stalled = errand == Errand.Failed && Errands.TriggerOf(_pilot.Goal) != null ? _pilot.Goal.Target : null;
            NextErrand(world, level, miner, now);
            _pilot.Step(level, miner, now, _threats, out way);
        }
        if (way == Vector2.Zero)
        {
            _hand.Lift(pointers);
            return;
        }
        _hand.Push(world, pointers, way);
    }
}
