using Orebound.Engine;

/// <summary>Invokes <see cref="Event"/> each time it is enabled: a sound (or anything) that comes with something appearing.</summary>
public sealed class AudioStart : Component
{
    public SceneEvent Event = new();

    protected override void OnEnable() => Event.Invoke();
}
