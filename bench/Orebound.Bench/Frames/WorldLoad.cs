/*
 * Forwards each call to the world, level and census delegate it was given. Frame always advances
 * the world by the same number of seconds, whatever the real time spent. Dispose releases the
 * level alone, so the supplier's level must take the world down with it.
 */
namespace Orebound.Bench.Frames;

/// <summary>A level built in code, run frame by frame on its world at a fixed frame time.</summary>
internal sealed class WorldLoad : IFrameLoad
{
    private readonly Orebound.Engine.World _world;
    private readonly float _frameSeconds;
    private readonly IDisposable _level;
    private readonly Func<string> _census;

    public WorldLoad(string name, string description, Orebound.Engine.World world, IDisposable level, Func<string> census, float frameSeconds)
    {
        Name = name;
        Description = description;
        _world = world;
        _level = level;
        _census = census;
        _frameSeconds = frameSeconds;
    }

    public string Name { get; }

    public string Description { get; }

    public Orebound.Engine.World World => _world;

    public void Frame() => _world.RunFrame(_frameSeconds);

    public string Census() => _census();

    public void Dispose() => _level.Dispose();
}
