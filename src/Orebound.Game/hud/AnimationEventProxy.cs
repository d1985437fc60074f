using Orebound.Engine;

/// <summary>
/// A relay on an animated model: an animation event calls <see cref="Action"/>, which invokes <see cref="Event"/>,
/// so the moment reaches components elsewhere (the miner's strike, a footstep sound).
/// </summary>
public sealed class AnimationEventProxy : Component
{
    public SceneEvent Event = new();

    public void Action() => Event.Invoke();
}
