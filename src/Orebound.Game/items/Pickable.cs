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

    // Each item repeats the same three routines all game long. Their bodies and handles are made with the item (when
    // the pooler prepares it) and kept, so taking an item out, throwing it and flying it in allocate nothing.
    private SetPickable? _delay;
    private SimulatePhysics? _fall;
    private Flight? _flight;
    private Routine? _delayRun;
    private Routine? _fallRun;
    private Routine? _flightRun;

    protected override void Awake()
    {
        if (SelfCollider != null)
        {
            ColliderAssociation[SelfCollider] = this;
        }
        _delay = new SetPickable(this);
        _fall = new SimulatePhysics(this);
        _flight = new Flight(this);
        _delayRun = ReserveRoutine();
        _fallRun = ReserveRoutine();
        _flightRun = ReserveRoutine();
    }

    // Taken out of the pool.
    protected override void OnEnable()
    {
        _delayRun = RestartRoutine(_delayRun, _delay!.Arm());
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
        // Gone with its level: the next level's pools register their own, and the old would pile up visit after visit.
        if (SelfCollider != null && ColliderAssociation.TryGetValue(SelfCollider, out var registered) && registered == this)
        {
            ColliderAssociation.Remove(SelfCollider);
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

    /// <summary>Throws the item with the initial velocity <paramref name="direction"/> (units per second).</summary>
    public void SetVelocity(Vector3 direction)
    {
        _fall ??= new SimulatePhysics(this);   // on an item that never ran (a template)
        _fallRun = RestartRoutine(_fallRun, _fall.Arm(direction));
    }

    /// <summary>
    /// The flight to <paramref name="target"/> at <paramref name="speed"/> units per second; on arrival (within 1 unit)
    /// <paramref name="action"/> gets the item and the item goes back to its pool. The caller starts the routine.
    /// </summary>
    public IEnumerator Interpolate(Transform target, float speed, Action<Pickable>? action) => new Flight(this).Arm(target, speed, action);

    /// <summary>Starts the item's flight (<see cref="Interpolate"/>) on the item itself, on its own reused routine; one flight at a time.</summary>
    public void FlyTo(Transform target, float speed, Action<Pickable>? action)
    {
        _flight ??= new Flight(this);
        _flightRun = RestartRoutine(_flightRun, _flight.Arm(target, speed, action));
    }

    /// <summary>The pick-up delay: one shared wait, then the pickable layer.</summary>
    private sealed class SetPickable : IEnumerator
    {
        private readonly Pickable _item;
        private bool _waited;

        public SetPickable(Pickable item) => _item = item;

        public object Current => PickableDelay;

        public SetPickable Arm()
        {
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            if (_item.Config != null)
            {
                _item.SceneObject.Layer = _item.Config.PickableLayer;
            }
            return false;
        }

        public void Reset() => _waited = false;
    }

    /// <summary>The fall: a random yaw, then one ballistic step per physics step until the floor height.</summary>
    private sealed class SimulatePhysics : IEnumerator
    {
        private readonly Pickable _item;
        private Vector3 _impulse;
        private bool _turned;

        public SimulatePhysics(Pickable item) => _item = item;

        public object Current => interval;

        public SimulatePhysics Arm(Vector3 impulse)
        {
            _impulse = impulse;
            _turned = false;
            return this;
        }

        public bool MoveNext()
        {
            var transform = _item.Transform;
            if (!_turned)
            {
                _turned = true;
                _item.rotation.Y = _item.Random.Range(0, 360);
                transform.EulerAngles = _item.rotation;
            }
            // Thrown from the floor itself it still rises; below the floor, or landing, it stops.
            var y = transform.Position.Y;
            if (!(y > FloorY || (y == FloorY && _impulse.Y > 0f)))
            {
                return false;
            }
            var step = _item.Time.FixedDeltaTime;
            transform.Position += _impulse * step;
            _impulse.Y -= 2f * G * step;
            return true;
        }

        public void Reset() => _turned = false;
    }

    /// <summary>The flight: collider off, then straight at the target each frame until within one unit.</summary>
    private sealed class Flight : IEnumerator
    {
        private readonly Pickable _item;
        private Transform? _target;
        private float _speed;
        private Action<Pickable>? _action;
        private bool _started;

        public Flight(Pickable item) => _item = item;

        public object? Current => null;

        public Flight Arm(Transform target, float speed, Action<Pickable>? action)
        {
            _target = target;
            _speed = speed;
            _action = action;
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                if (_item.SelfCollider != null)
                {
                    _item.SelfCollider.Enabled = false;
                }
            }
            var target = _target!.Position;
            var transform = _item.Transform;
            if (Vector3.Distance(transform.Position, target) > 1.0f)
            {
                transform.Position = Rotations.MoveTowards(transform.Position, target, _speed * _item.Time.DeltaTime);
                return true;
            }
            var action = _action;
            _action = null;
            _target = null;
            action?.Invoke(_item);
            _item.SceneObject.SetActive(false);
            return false;
        }

        public void Reset() => _started = false;
    }
}
