namespace Orebound.Engine.Physics;

/// <summary>A trigger volume and a reported collider inside it, as seen at one physics step.</summary>
internal readonly struct TriggerPair
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
        TriggerGeneration = trigger.Generation;
        Key = ((long)trigger.Sequence << 32) | (uint)other.Sequence;
    }

    public Collider Trigger { get; }
    public Collider Other { get; }

    /// <summary>Which enabled period of the trigger saw the pair; a trigger switched off and on again starts afresh.</summary>
    public int TriggerGeneration { get; }

    /// <summary>Orders pairs by trigger, then by the other collider, both by their age in physics.</summary>
    public long Key { get; }
}
