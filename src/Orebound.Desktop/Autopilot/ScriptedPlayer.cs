using System.Globalization;
using System.Numerics;
using Game.ControlSystem;
using Kelvane;
using Orebound.Desktop.Host;
using Orebound.Desktop.Platforms.Headless;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Orebound.Engine.Scenes;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// The scripted player ("--autopilot"): plays the levels as a person would, through the floating stick only. Each
/// frame, before the world runs it, it looks at the level (<see cref="LevelView"/>), decides what to do now and then
/// (<see cref="Planner"/>), follows the way there over its own map (<see cref="Pilot"/>) and pushes the stick that way
/// with its thumb, the camera's turn in mind. It closes advertisements with their close control, lets go while the
/// game stands still or a person holds a pointer, times each level in game time and gives up on one that takes
/// longer than its bound. It never calls the game: a recording of its run replays without it.
/// </summary>
internal sealed class ScriptedPlayer : IPointerScript
{
    /// <summary>Seconds of game time between two looks at the plan while an errand is under way.</summary>
    public const double PlanEvery = 0.25;

    /// <summary>
    /// Seconds of game time between two rebuilds of the map at most while the level changes (a rebuild of the first
    /// level costs ~2.7 ms), unless the way is lost or nothing is found: an older map only misses new ways.
    /// </summary>
    public const double MapEvery = 4.0;

    /// <summary>Seconds of game time a new level is looked at before the thumb goes down.</summary>
    public const double SettleSeconds = 0.2;

    /// <summary>Frames of pushing after which a stick that has not moved means the press did not reach it.</summary>
    private const int AnswerFrames = 4;

    /// <summary>Seconds after a person's last event before the thumb takes the stick again.</summary>
    private const double PersonGrace = 2.0;

    private readonly AutopilotSettings _settings;
    private readonly Thumb _thumb = new();
    private readonly PersonWatch _person = new();
    private readonly PressSpots _spots = new();
    private readonly Planner _planner = new();
    private readonly Pilot _pilot = new();
    private readonly List<LevelRun> _levels = new();
    private LevelMap? _map;
    private LevelView? _level;
    private Scene? _scene;
    private World? _world;
    private double _levelStart;
    private double _levelStartUnscaled;
    private double _nextPlan;
    private double _mapBuiltAt = double.NegativeInfinity;
    private long _mapSignature = -1;
    private double _personSeenAt = double.NegativeInfinity;
    private double _stopAt = double.PositiveInfinity;
    private double _exitReachedAt = double.NegativeInfinity;
    private int _finished;
    private int _pushFrames;
    private int _stucksLogged;
    private Vector3 _lastMiner;
    private Advertisement? _adSeen;
    private bool _broken;
    private bool _personHad;
    private object? _stalled;
    private bool _playedLevel;
    private string _waitLogged = "";

    public ScriptedPlayer(AutopilotSettings settings) => _settings = settings;

    /// <summary>Why the run should end now ("2 levels finished", a give-up), or null to play on.</summary>
    public string? StopRequest { get; private set; }

    /// <summary>True when the autopilot gave up: a level took longer than its bound, or it could not go on.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The levels played so far, in order; the one being played is not among them yet.</summary>
    public IReadOnlyList<LevelRun> Levels => _levels;

    /// <summary>The level being played and its game time so far, or null.</summary>
    public LevelRun? Current => _scene == null || _world == null ? null : new LevelRun(_scene.Name, _world.Time.Time - _levelStart, false);

    public int MapBuilds => _map?.Builds ?? 0;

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
            _thumb.Lift(pointers);
            world.Log.Error($"autopilot: stopped playing, it failed: {e}");
            GiveUp("the autopilot failed");
        }
        _person.Forget();
    }

    public void ReleaseAll(IPointerSink pointers) => _thumb.Lift(pointers);

    /// <summary>Writes the summary of the run to the log: a line per level, then the count.</summary>
    public void Report(GameLog log)
    {
        foreach (var level in _levels)
        {
            log.Info($"autopilot: summary: {level}");
        }
        if (Current is { } current && _level?.Miner != null)
        {
            log.Info($"autopilot: summary: {current}");
        }
        log.Info($"autopilot: {_finished} level(s) finished{(GaveUp ? "; it gave up" : "")}");
    }

    private void Play(World world, IPointerSink pointers)
    {
        _world = world;
        var now = world.Time.Time;
        if (world.Scenes.ActiveScene != _scene)
        {
            EnterLevel(world, world.Scenes.ActiveScene, now);
        }
        if (StopRequest != null || now >= _stopAt)
        {
            StopRequest ??= $"{_finished} level(s) finished";
            _thumb.Lift(pointers);
            return;
        }
        CheckBound(world, now);
        if (CloseAdvertisement(world, pointers))
        {
            return;
        }
        if (_person.Heard)
        {
            _personSeenAt = world.Time.UnscaledTime;
        }
        var personNear = _person.Holds || world.Time.UnscaledTime - _personSeenAt < PersonGrace;
        if (personNear != _personHad)
        {
            _personHad = personNear;
            world.Log.Info(personNear ? "autopilot: a person has the stick; letting go" : "autopilot: taking the stick back");
        }
        // A person does not reach for the stick the very moment a level shows (its stick is not set up yet).
        var settling = now - _levelStart < SettleSeconds;
        if (world.Time.TimeScale <= 0f || personNear || settling || _level is not { MinerPresent: true } level || _map == null)
        {
            _thumb.Lift(pointers);
            return;
        }
        var miner = level.Miner!.Transform.Position;
        if (Vector3.Distance(miner, _lastMiner) > 3f)
        {
            // Put elsewhere (a respawn, a restore): the way from the old place is no way.
            _pilot.Reroute(_map, miner);
        }
        _lastMiner = miner;
        Think(world, level, _map, miner, now);
        Act(world, level, _map, pointers, miner, now);
    }

    // ---- Levels. ----

    private void EnterLevel(World world, Scene scene, double now)
    {
        if (_scene != null && !_playedLevel)
        {
            // Replaced before play began: the saved game's level took the place of the first.
            world.Log.Info($"autopilot: '{_scene.Name}' gave way to '{scene.Name}' before play began");
        }
        else if (_scene != null)
        {
            // A level is done when the miner walks into its way out; loading the next is not play.
            var finished = _pilot.Goal.Kind == GoalKind.Exit;
            var end = finished && _exitReachedAt >= _levelStart ? _exitReachedAt : now;
            var run = new LevelRun(_scene.Name, end - _levelStart, finished);
            _levels.Add(run);
            world.Log.Info($"autopilot: {run}");
            if (run.Finished && ++_finished >= (_settings.Levels ?? world.Scenes.SceneCount))
            {
                _stopAt = now + _settings.IntoNextLevelSeconds;
            }
        }
        _scene = scene;
        _playedLevel = false;
        _levelStart = now;
        _levelStartUnscaled = world.Time.UnscaledTime;
        _level = LevelView.Read(world, scene);
        _map ??= new LevelMap(world);
        _planner.ForgetSkipped();
        _mapSignature = -1;
        _pilot.Begin(Goal.Waiting, _level, _map, Vector3.Zero, now, stepOutFirst: false);
        _nextPlan = now;
        if (_level.Miner != null && FloatingJoystick.Instanse == null)
        {
            world.Log.Warning($"autopilot: '{scene.Name}' has no floating stick to push: the miner cannot be steered");
        }
        if (_level.Miner != null)
        {
            BuildMap(now);
            world.Log.Info($"autopilot: playing '{scene.Name}': {_level.Blocks.Count} blocks, {_level.Buildings.Count} buildings, " +
                $"{_level.Stations.Count} stations, {_level.Shops.Count} shops; its map has {_map.Parts} part(s)");
        }
    }

    private void CheckBound(World world, double now)
    {
        var played = now - _levelStart;
        // Game time that stands still for long (an advertisement nobody closes) counts too, by the clock of frames.
        var waited = world.Time.UnscaledTime - _levelStartUnscaled;
        if (played > _settings.BoundSeconds || waited > _settings.BoundSeconds * 2 + 60)
        {
            world.Log.Error($"autopilot: gave up: level '{_scene?.Name}' was not finished within its bound of " +
                $"{_settings.BoundSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s of game time " +
                $"({played.ToString("F1", CultureInfo.InvariantCulture)} s played); it was {GoalWords.Of(_pilot.Goal, _level!)}");
            GiveUp($"level '{_scene?.Name}' took longer than {_settings.BoundSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
        }
    }

    private void GiveUp(string why)
    {
        GaveUp = true;
        StopRequest ??= $"the autopilot gave up: {why}";
    }

    // ---- Deciding. ----

    private void Think(World world, LevelView level, LevelMap map, Vector3 miner, double now)
    {
        if (now < _nextPlan)
        {
            return;
        }
        _nextPlan = now + PlanEvery;
        var current = _pilot.Goal;
        if (_planner.Urgent(level, map, miner, now) is { } urgent)
        {
            if (!urgent.SameErrand(current) && current.Kind != GoalKind.Flee)
            {
                Switch(world, level, map, urgent, miner, now);
            }
            return;
        }
        // Errands that take their time go on; walking about may give way to something better, and a full pile
        // ends mining at once.
        if (current.Kind is GoalKind.Wait or GoalKind.Mine or GoalKind.Collect or GoalKind.Bonus)
        {
            var next = _planner.Next(level, map, miner, now);
            var mining = current.Kind == GoalKind.Mine && _pilot.HasArrived;
            var trip = next.Kind is GoalKind.Deliver or GoalKind.Buy or GoalKind.Sell;
            if (next.Kind != current.Kind && (!mining || trip) || current.Kind == GoalKind.Wait && !next.SameErrand(current))
            {
                Switch(world, level, map, next, miner, now);
            }
        }
    }

    private void NextErrand(World world, LevelView level, LevelMap map, Vector3 miner, double now)
    {
        RefreshMap(level, now);
        var next = _planner.Next(level, map, miner, now);
        // Nothing found on an old map: mining may have opened ways it does not know yet.
        if (next.Kind == GoalKind.Wait && RefreshMap(level, now, soon: true))
        {
            next = _planner.Next(level, map, miner, now);
        }
        Switch(world, level, map, next, miner, now);
    }

    private void Switch(World world, LevelView level, LevelMap map, Goal goal, Vector3 miner, double now)
    {
        var previous = _pilot.Goal;
        var stepOut = Errands.WantsEntry(goal.Kind) || goal.Target != null && ReferenceEquals(goal.Target, _stalled);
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
            _playedLevel = true;
            world.Log.Info($"autopilot: {GoalWords.Of(goal, level)}");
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

    private void Act(World world, LevelView level, LevelMap map, IPointerSink pointers, Vector3 miner, double now)
    {
        var errand = _pilot.Step(level, miner, now, out var way);
        if (_pilot.Goal.Kind == GoalKind.Exit && _exitReachedAt < _levelStart && Errands.TriggerOf(_pilot.Goal) is { } exit
            && Places.Touches(exit, miner, level.Motor?.Radius ?? 0f))
        {
            _exitReachedAt = now;
        }
        if (_pilot.Stucks != _stucksLogged)
        {
            _stucksLogged = _pilot.Stucks;
            world.Log.Info($"autopilot: stuck at {GoalWords.At(miner)} while {GoalWords.Of(_pilot.Goal, level)}; backing off");
        }
        if (_pilot.WantsFreshMap)
        {
            _pilot.WantsFreshMap = false;
            if (RefreshMap(level, now, force: true))
            {
                _pilot.Reroute(map, miner);
            }
        }
        switch (errand)
        {
            case Errand.Failed:
                world.Log.Info($"autopilot: gave up {GoalWords.Of(_pilot.Goal, level)}: {_pilot.Trouble}");
                if (_pilot.Goal.Target is { } target && (Errands.TriggerOf(_pilot.Goal) == null || _pilot.StucksHere > 0))
                {
                    _planner.Skip(target, now);
                }
                // A site or shop that stopped taking (a bot walked out of it) takes again only when walked into anew.
                _stalled = Errands.TriggerOf(_pilot.Goal) != null ? _pilot.Goal.Target : null;
                NextErrand(world, level, map, miner, now);
                _pilot.Step(level, miner, now, out way);
                break;
            case Errand.Done:
                _stalled = null;
                NextErrand(world, level, map, miner, now);
                _pilot.Step(level, miner, now, out way);
                break;
        }
        if (way == Vector2.Zero)
        {
            _thumb.Lift(pointers);
            _pushFrames = 0;
            return;
        }
        Push(world, pointers, way);
    }

    /// <summary>Pushes the stick so the miner walks along <paramref name="way"/> over the ground.</summary>
    private void Push(World world, IPointerSink pointers, Vector2 way)
    {
        var camera = Camera.Main?.Transform.Rotation ?? Quaternion.Identity;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        var spot = _spots.Spot(width, height);
        if (_thumb.IsDown && _pushFrames > 1 && world.GetSystem<UIEventSystem>() is { } ui && !ui.IsPointerDown(Thumb.PointerId))
        {
            // The game let go of the press (a menu lifted every pointer): press again.
            _thumb.Forget();
        }
        var pressedAt = _thumb.IsDown ? _thumb.PressedAt : spot;
        if (!StickSteering.DragPoint(pressedAt, way, camera, PressSpots.Reach(width, height), out var to))
        {
            _thumb.Lift(pointers);
            return;
        }
        if (!_thumb.IsDown)
        {
            _thumb.Press(pointers, spot);
            _pushFrames = 0;
        }
        _thumb.SlideTo(pointers, to);
        if (++_pushFrames == AnswerFrames && FloatingJoystick.Instanse is not { HorizontalAxis: not 0f } and not { VerticalAxis: not 0f })
        {
            // Something over the touch area took the press: try elsewhere, as a thumb would.
            world.Log.Info($"autopilot: the stick did not answer a press at {GoalWords.At(new Vector3(spot.X, 0f, spot.Y))} px; pressing elsewhere");
            _thumb.Lift(pointers);
            _spots.Next();
        }
    }

    /// <summary>While an advertisement is on screen: waits, then presses its close control once it can be closed (a rewarded one once watched).</summary>
    private bool CloseAdvertisement(World world, IPointerSink pointers)
    {
        var ad = KelvaneManager.instance.adsManager.Current;
        if (ad is not { IsVisible: true })
        {
            _adSeen = null;
            return false;
        }
        _thumb.Lift(pointers);
        var closable = ad.Kind == AdKind.Rewarded ? ad.Watched : ad.CanClose;
        if (closable && !ad.CloseRequested && _adSeen != ad)
        {
            _adSeen = ad;
            var layout = AdOverlayLayout.For(world.Screen.Width, world.Screen.Height);
            world.Log.Info($"autopilot: closing the {(ad.Kind == AdKind.Rewarded ? "rewarded advertisement, watched to the end" : "advertisement")}");
            _thumb.Tap(pointers, new Vector2(layout.CloseCentre.X, world.Screen.Height - layout.CloseCentre.Y));
        }
        return true;
    }

    // ---- The map. ----

    private void BuildMap(double now)
    {
        _map!.Build(_level!);
        _mapBuiltAt = now;
        _mapSignature = Signature(_level!);
    }

    /// <summary>
    /// Builds the map again when the level has changed since (blocks mined, stages built, pads gone), at most every
    /// <see cref="MapEvery"/> seconds or, <paramref name="soon"/>, every quarter second; <paramref name="force"/>: even
    /// when nothing seems to have changed (the miner got stuck where the map has a way). True when it did.
    /// </summary>
    private bool RefreshMap(LevelView level, double now, bool soon = false, bool force = false)
    {
        if (now - _mapBuiltAt < (soon || force ? 0.25 : MapEvery) || !force && Signature(level) == _mapSignature)
        {
            return false;
        }
        BuildMap(now);
        return true;
    }

    /// <summary>A number that changes whenever what the map is built from may have: blocks standing, building stages, pads there.</summary>
    private static long Signature(LevelView level)
    {
        long blocks = 0;
        foreach (var block in level.Blocks)
        {
            blocks += Ledger.Alive(block) ? 1 : 0;
        }
        foreach (var bomb in level.Bombs)
        {
            blocks += Ledger.Alive(bomb) ? 1 : 0;
        }
        long stages = 0;
        foreach (var building in level.Buildings)
        {
            stages = stages * 31 + building._Data.currentStageBuilding;
        }
        long pads = 0;
        foreach (var pad in level.Avoided)
        {
            pads = pads * 2 + (pad.IsActiveAndEnabled ? 1 : 0);
        }
        return blocks + stages * 100_003 + pads * 7_919;
    }
}
