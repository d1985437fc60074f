using System.Globalization;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Scenes;

namespace Orebound.Autopilot;

/// <summary>
/// Times the levels the scripted player plays, in game time: from a level's first frame until the miner walks into
/// its open exit (loading the next is not play). Keeps how each went, says when enough are finished, and when a level
/// has taken longer than its bound.
/// </summary>
internal sealed class LevelClock
{
    private readonly AutopilotSettings _settings;
    private readonly List<LevelRun> _levels = new();
    private double _start;
    private double _startUnscaled;
    private double _exitTouchedAt = double.NegativeInfinity;
    private bool _played;

    public LevelClock(AutopilotSettings settings) => _settings = settings;

    public Scene? Scene { get; private set; }

    /// <summary>When the level began, in game time.</summary>
    public double Start => _start;

    public IReadOnlyList<LevelRun> Levels => _levels;

    public int Finished { get; private set; }

    /// <summary>The game time at which the run has played far enough into the level after the last one wanted.</summary>
    public double StopAt { get; private set; } = double.PositiveInfinity;

    /// <summary>
    /// A new level is on: the one before ends, finished when the miner was walking into its exit. One replaced before
    /// any errand began in it (the saved game's level taking the first one's place) is not counted.
    /// </summary>
    public void Enter(World world, Scene scene, double now, bool headingOut)
    {
        if (Scene != null && !_played)
        {
            world.Log.Info($"autopilot: '{Scene.Name}' gave way to '{scene.Name}' before play began");
        }
        else if (Scene != null)
        {
            var end = headingOut && _exitTouchedAt >= _start ? _exitTouchedAt : now;
            var run = new LevelRun(Scene.Name, end - _start, headingOut);
            _levels.Add(run);
            world.Log.Info($"autopilot: {run}");
            if (run.Finished && ++Finished >= (_settings.Levels ?? world.Scenes.SceneCount))
            {
                StopAt = now + _settings.IntoNextLevelSeconds;
            }
        }
        Scene = scene;
        _played = false;
        _start = now;
        _startUnscaled = world.Time.UnscaledTime;
    }

    /// <summary>An errand began: the level is being played.</summary>
    public void Played() => _played = true;

    /// <summary>The miner touched the open exit it walks into: the level's time ends here.</summary>
    public void ExitTouched(double now)
    {
        if (_exitTouchedAt < _start)
        {
            _exitTouchedAt = now;
        }
    }

    /// <summary>Why the level has taken too long, or null: more game time than the bound, or game time standing still for very long.</summary>
    public string? Overdue(World world, double now)
    {
        var played = now - _start;
        var waited = world.Time.UnscaledTime - _startUnscaled;
        if (played <= _settings.BoundSeconds && waited <= _settings.BoundSeconds * 2 + 60)
        {
            return null;
        }
        return $"level '{Scene?.Name}' took longer than {_settings.BoundText} s";
    }

    /// <summary>The level being played and its game time so far, or null.</summary>
    public LevelRun? Current(World world) => Scene == null ? null : new LevelRun(Scene.Name, world.Time.Time - _start, false);

    /// <summary>Writes the summary of the run: a line per level, the one being played last, then the count.</summary>
    public void Report(GameLog log, LevelRun? current, bool gaveUp)
    {
        foreach (var level in _levels)
        {
            log.Info($"autopilot: summary: {level}");
        }
        if (current is { } playing)
        {
            log.Info($"autopilot: summary: {playing}");
        }
        log.Info($"autopilot: {Finished} level(s) finished{(gaveUp ? "; it gave up" : "")}");
    }
}
