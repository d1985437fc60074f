using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// The healing zone: while members of <see cref="FriendlyFraction"/> stand in its trigger volume, each gets
/// <see cref="HealStrength"/> hit points at once and again every <see cref="HealingDelay"/> seconds. Only a collider
/// on a member's own scene object counts; enemies and passers-by change nothing.
/// </summary>
public sealed class SaveArea : Component
{
    public int HealStrength = 5;

    /// <summary>Seconds between two healing passes.</summary>
    public float HealingDelay = 0.5f;

    [NonSerialized] public WaitForSeconds? HealingWait;

    public Fraction? FriendlyFraction;

    /// <summary>Friendly members inside, once per collider that entered.</summary>
    [NonSerialized] public List<Targetable> TargetsInArea = new();

    private Routine? _healing;
    private PassRoutine? _healingBody;

    /// <summary>True while the zone heals.</summary>
    public bool IsHealing => _healing is { IsRunning: true };

    protected override void Awake()
    {
        _healingBody = new PassRoutine(HealPass);
        _healing = ReserveRoutine();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (FriendlyFraction == null || !FriendlyFraction.GameObjectAssociation.TryGetValue(other.SceneObject, out var member))
        {
            return;
        }
        TargetsInArea.Add(member);
        if (!IsHealing)
        {
            // The wait is made when the healing starts: a changed delay counts from the next start.
            HealingWait ??= new WaitForSeconds(HealingDelay);
            HealingWait.Seconds = HealingDelay;
            _healing = RestartRoutine(_healing, _healingBody!.Arm(between: HealingWait));
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Remove(other.SceneObject))
        {
            return;
        }
        if (TargetsInArea.Count == 0 && IsHealing)
        {
            StopRoutine(_healing);
        }
    }

    private bool Remove(SceneObject leaving)
    {
        if (FriendlyFraction != null && FriendlyFraction.GameObjectAssociation.TryGetValue(leaving, out var member))
        {
            return TargetsInArea.Remove(member);
        }
        // A member destroyed inside has already left its side's lookup; it still leaves the zone.
        for (var i = 0; i < TargetsInArea.Count; i++)
        {
            var listed = TargetsInArea[i];
            if (listed.IsDestroyed && ReferenceEquals(listed.SceneObject, leaving))
            {
                TargetsInArea.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private bool HealPass()
    {
        // By index: a heal's listeners may change who stands inside.
        for (var i = 0; i < TargetsInArea.Count; i++)
        {
            TargetsInArea[i].HealEvent.Invoke(HealStrength);
        }
        return true;
    }
}
