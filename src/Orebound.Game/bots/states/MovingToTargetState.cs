using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Navigation;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// The bot picks an active enemy at random (each one alike, whatever its side) and walks after it on the navigation
/// mesh: it aims at the target at its next look and again, twice a second, whenever the target has moved. A target off the mesh, or none at all, sends the
/// bot home (where it first spawned), and it looks for someone to chase once a second.
/// </summary>
public sealed class MovingToTargetState : State
{
    public const string VerticalParameter = "Vertical";

    /// <summary>Seconds between two looks at the target.</summary>
    public const float PathPeriod = 0.5f;

    /// <summary>Farther than this from the mesh, a target cannot be walked to.</summary>
    public const float OffMeshDistance = 0.5f;

    [NonSerialized] public NavAgent? agent;

    [NonSerialized] public Animator? animator;

    /// <summary>The bot's own side; its enemies are the ones chased.</summary>
    public Fraction? fraction;

    /// <summary>The enemy chased, or none.</summary>
    [NonSerialized] public Targetable? CurrentTarget;

    /// <summary>Where the target stood at the last re-aim.</summary>
    [NonSerialized] public Vector3 startPositionTarget;

    /// <summary>The bot's home: where it stood in its first frame in this state.</summary>
    [NonSerialized] public Vector3 StartPosition;

    [NonSerialized] private readonly WaitForSeconds delayForWait = new(1f);

    private readonly WaitForSeconds PathWait = new(PathPeriod);

    private Routine? _path;
    private Routine? _search;
    private PassRoutine? _pathBody;
    private PassRoutine? _searchBody;
    private Action? _onTargetLost;
    private bool _aimPending;

    /// <summary>True while the bot's look-for-someone routine runs.</summary>
    public bool IsSearching => _search is { IsRunning: true };

    protected override void OnCreated()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        _onTargetLost = OnTargetLost;
        _pathBody = new PassRoutine(PathPass);
        _searchBody = new PassRoutine(SearchPass);
        _path = ReserveRoutine();
        _search = ReserveRoutine();
    }

    protected override void Start() => StartPosition = Transform.Position;

    protected override void OnEnable() => Init();

    /// <summary>The entry: walk on, choosing a target if there is none, and keep the path up to date.</summary>
    public void Init()
    {
        // Aim afresh at the next look: a bot back from its pool has lost its way (a switched-off agent forgets its
        // destination) while its target may have stood still meanwhile.
        _aimPending = true;
        Move();
        // One path routine per bot is enough: every entry would start one more doing the same work.
        if (_path is not { IsRunning: true })
        {
            _path = RestartRoutine(_path, _pathBody!.Arm(first: PathWait, between: PathWait));
        }
    }

    private void Move()
    {
        if (agent != null)
        {
            agent.IsStopped = false;
        }
        if (!TargetExists())
        {
            SelectTarget();
        }
    }

    /// <summary>Chooses among all working enemies alike; with none, keeps the target it had.</summary>
    public void SelectTarget()
    {
        if (fraction == null)
        {
            return;
        }
        var enemies = fraction.Enemies;
        var sum = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            sum += enemies[i]?.WorkingMembers.Count ?? 0;
        }
        if (sum == 0)
        {
            return;
        }
        var r = Random.Range(0, sum);
        for (var i = 0; i < enemies.Count; i++)
        {
            var working = enemies[i]?.WorkingMembers;
            if (working == null)
            {
                continue;
            }
            if (r < working.Count)
            {
                Chase(working[r]);
                return;
            }
            r -= working.Count;
        }
    }

    private void Chase(Targetable target)
    {
        CurrentTarget = target;
        _onTargetLost ??= OnTargetLost;
        target.DisabledEvent.AddListener(_onTargetLost);
        startPositionTarget = target.Transform.Position;
        // No destination yet: the next look of the path routine aims at the target, moving or not. (Aiming only
        // once it moves left two sides standing off for ever, each waiting for the other to stir.)
        _aimPending = true;
    }

    private void OnTargetLost()
    {
        if (CurrentTarget == null)
        {
            return;
        }
        CurrentTarget.DisabledEvent.RemoveListener(_onTargetLost!);
        CurrentTarget = null;
        // Enabled again at once even while the bot attacks: a new choice and a new look at the path.
        Enter();
    }

    protected override void Update() => animator?.SetFloat(VerticalParameter, agent?.Velocity.Length() ?? 0f);

    private bool PathPass()
    {
        if (agent == null)
        {
            return true;
        }
        if (TargetExists())
        {
            var at = CurrentTarget!.Transform.Position;
            if (_aimPending || Differs(at, startPositionTarget))
            {
                _aimPending = false;
                agent.SetDestination(at);
                startPositionTarget = at;
                if (Vector3.Distance(agent.Destination, at) > OffMeshDistance)
                {
                    agent.SetDestination(StartPosition);
                }
            }
            return true;
        }
        if (!IsSearching)
        {
            _search = RestartRoutine(_search, _searchBody!.Arm(between: delayForWait));
        }
        if (Differs(agent.Destination, StartPosition))
        {
            agent.SetDestination(StartPosition);
            startPositionTarget = StartPosition;
        }
        return true;
    }

    private bool SearchPass()
    {
        if (TargetExists())
        {
            Move();
            return false;
        }
        SelectTarget();
        return true;
    }

    private bool TargetExists() => CurrentTarget != null && !CurrentTarget.IsDestroyed;

    // Points closer than a hundredth of a millimetre count as the same: a target standing still has not moved.
    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= 1e-10f;
}
