using Orebound.Engine;

namespace Orebound.Host;

/// <summary>How the host runs the game, whatever the platform.</summary>
internal sealed class HostOptions
{
    /// <summary>Stop after this many frames (as if the window were closed); null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Every frame advances the game by this many seconds instead of the real frame time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Writes down what each frame takes from the platform ("--record"); null records nothing.</summary>
    public Recording.RunRecorder? Recorder { get; init; }

    /// <summary>Runs once the platform is open, before the first frame: the place to start the app.</summary>
    public Action<World>? Opened { get; init; }
}
