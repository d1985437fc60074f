using System.Numerics;
using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// Raised at once whenever it is enabled, after putting the bot back where it was created: the way on from a state
/// after which the bot starts over (the death state's, so a bot back from the pool moves on in its first frame).
/// </summary>
public sealed class TransitionStay : Transition
{
    /// <summary>The bot's position when the transition was created.</summary>
    public Vector3 startPosition;

    protected override void OnCreated() => startPosition = Transform.Position;

    protected override void OnEnable()
    {
        Transform.Position = startPosition;
        NeedTransit = true;
    }
}
