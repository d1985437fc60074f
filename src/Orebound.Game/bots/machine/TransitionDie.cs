using Orebound.Engine;

namespace Game.AISystem;

/// <summary>Raised once the bot's hit points are down to 0: every living state lists it, leading to the death state.</summary>
public sealed class TransitionDie : Transition
{
    /// <summary>Found on the bot when the transition is created.</summary>
    public Alive? bot;

    protected override void OnCreated() => bot = GetComponent<Alive>();

    protected override void OnEnable() => NeedTransit = false;

    protected override void Update()
    {
        if (bot != null && bot.CurrentHP <= 0f)
        {
            NeedTransit = true;
        }
    }
}
