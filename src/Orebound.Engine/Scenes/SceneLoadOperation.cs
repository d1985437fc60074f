using Orebound.Engine.Routines;

namespace Orebound.Engine.Scenes;

/// <summary>
/// An asynchronous scene load in place of the current scene. Progress runs from 0 to 0.9 while the scene is
/// prepared, stays at 0.9 until activation is allowed, and becomes 1 with <see cref="IsDone"/> once the new
/// scene has replaced the old one and its objects have been created.
/// </summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(int buildIndex, ISceneSource source, long startFrame)
    {
        BuildIndex = buildIndex;
        Source = source;
        StartFrame = startFrame;
        StartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>When the load was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long StartedAt { get; }

    public int BuildIndex { get; }
    internal ISceneSource Source { get; }
    internal long StartFrame { get; }
    internal Jobs.BackgroundJob<object?>? Preparation;
    internal object? Prepared;
    internal bool Ready;
    internal long ReadyFrame;

    public float Progress { get; internal set; }

    /// <summary>While false, a prepared scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when preparing or building the scene failed; the current scene stays.</summary>
    public string? Error { get; internal set; }

    /// <summary>The new scene once it is active.</summary>
    public Scene? Scene { get; internal set; }
}
