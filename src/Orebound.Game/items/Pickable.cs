using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.ItemSystem;

/// <summary>
/// An item lying in the world until a collector takes it. It belongs to a pool: taken out (activated) when a block
/// or the dropper throws it, back in (deactivated) once a collector has flown it in. It falls by its own tiny
/// simulation and becomes pickable one second after leaving its pool.
/// </summary>
public sealed class Pickable : Component
{
    /// <summary>Every item by its collider, for turning overlap hits into items.</summary>
    public static Dictionary<Collider, Pickable> ColliderAssociation { get; private set; } = new();

    /// <summary>The pick-up delay, one wait for all items.</summary>
    public static readonly WaitForSeconds PickableDelay = new(1f);

    /// <summary>The step of the fall, one wait for all items.</summary>
    public static readonly WaitForFixedStep interval = WaitForFixedStep.Instance;

    /// <summary>The floor height at which a fall ends.</summary>
    public const float FloorY = 0f;

    /// <summary>Gravity; the fall loses 2 × G units per second of vertical speed each second.</summary>
    public const float G = 9.7f;

    static Pickable() => World.Starting += () => ColliderAssociation = new Dictionary<Collider, Pickable>();

    [SerializeField] private int _Count = 1;

    /// <summary>The pool this item belongs to (set on the template, shared by its clones).</summary>
    public PickablePool? Pool;

    /// <summary>Index in the pool's list while pooled; -1 when never pooled.</summary>
    public int PoolIndex = -1;

    public PickableConfig? Config;

    public Collider? SelfCollider;

    /// <summary>Orientation given when thrown (Euler degrees); only y ever changes.</summary>
    [NonSerialized] public Vector3 rotation;

    /// <summary>How many units of its kind the item is worth.</summary>
    public int Count
    {
        get => _Count;
        set => _Count = value;
    }

    protected override void Awake()
    {
        if (SelfCollider != null)
        {
            ColliderAssociation[SelfCollider] = this;
        }
    }

    // Taken out of the pool.
    protected override void OnEnable()
    {
        StartRoutine(SetPickable());
        if (PoolIndex != -1)
        {
            Pool?.RemoveFromStorage(PoolIndex);
        }
    }

    // Released to the pool, whatever deactivated it.
    protected override void OnDisable() => ReleaseToPool();

    protected override void OnDestroy()
    {
        if (PoolIndex != -1)
        {
            Pool?.RemoveFromStorage(PoolIndex);
        }
    }

    private void ReleaseToPool()
    {
        if (SelfCollider != null)
        {
            SelfCollider.Enabled = true;
        }
        if (Config != null)
        {
            SceneObject.Layer = Config.NonPickableLayer;
        }
        Count = 1;
        if (Pool != null)
        {
            PoolIndex = Pool.AddToStorage(this);
        }
    }

    private IEnumerator SetPickable()
    {
        yield return PickableDelay;
        if (Config != null)
        {
            SceneObject.Layer = Config.PickableLayer;
        }
    }

    /// <summary>Throws the item with the initial velocity <paramref name="direction"/> (units per second).</summary>
    public void SetVelocity(Vector3 direction) => StartRoutine(SimulatePhysics(direction));

    private IEnumerator SimulatePhysics(Vector3 impulse)
    {
        rotation.Y = Random.Range(0, 360);
        Transform.EulerAngles = rotation;
        // Thrown from the floor itself it still rises; below the floor, or landing, it stops.
        while (Transform.Position.Y > FloorY || (Transform.Position.Y == FloorY && impulse.Y > 0f))
        {
            var step = Time.FixedDeltaTime;
            Transform.Position += impulse * step;
            impulse.Y -= 2f * G * step;
            yield return interval;
        }
    }

    /// <summary>
    /// The flight to <paramref name="target"/> at <paramref name="speed"/> units per second; on arrival (within 1 unit)
    /// <paramref name="action"/> gets the item and the item goes back to its pool. The caller starts the routine.
    /// </summary>
    public IEnumerator Interpolate(Transform target, float speed, Action<Pickable>? action)
    {
        if (SelfCollider != null)
        {
            SelfCollider.Enabled = false;
        }
        while (Vector3.Distance(Transform.Position, target.Position) > 1.0f)
        {
            Transform.Position = Rotations.MoveTowards(Transform.Position, target.Position, speed * Time.DeltaTime);
            yield return null;
        }
        action?.Invoke(this);
        SceneObject.SetActive(false);
    }
}
