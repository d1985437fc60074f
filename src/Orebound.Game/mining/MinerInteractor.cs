using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.MineableSystem;

/// <summary>
/// The miner never taps to mine: twice a second it looks for the closest block in reach, swings while one is near,
/// turns the standing miner toward it, and each strike of the swing (an animation event calling
/// <see cref="Interact"/>) damages every block in a small splash sphere around the target.
/// A block is in reach when its collider comes within <see cref="OverlapRadius"/>, the very test the search makes, so
/// a block the search found is always mined; and the moment the target is gone (mined out, or walked away from) the
/// miner looks again at once, so it never stands beside rock waiting for the next look.
/// </summary>
public sealed class MinerInteractor : Component
{
    public const string MineParameter = "Mine";
    public const string SwingSpeedParameter = "KirkaSpeed";

    /// <summary>The miner model's animation controller.</summary>
    public Animator? InteractAnimator;

    public MineInteractorConfig? Config;

    /// <summary>The miner's body, turned toward the target while standing.</summary>
    public Transform? Body;

    /// <summary>Turning rate toward the target, radians per second.</summary>
    public float BodyRotationSpeed = 10f;

    /// <summary>Layers of the blocks; used by the search and by the splash.</summary>
    public LayerMask OverlapMask;

    public int OverlapPoolSize = 100;

    /// <summary>Seconds between two searches.</summary>
    public float OverlapDelay = 0.5f;

    /// <summary>Reach: the search radius and the distance at which mining starts.</summary>
    public float OverlapRadius = 3f;

    [NonSerialized] public WaitForSeconds? waitForDelay;
    [NonSerialized] public Collider[] overlappedColliders = Array.Empty<Collider>();

    /// <summary>The current target.</summary>
    [NonSerialized] public Collider? closesCollider;

    [NonSerialized] public Collider[] splashColliders = Array.Empty<Collider>();
    [NonSerialized] public int splashCollidersCount = 20;
    [NonSerialized] public Vector3 bodyPrevPosition;

    /// <summary>Invoked after every strike that had a target.</summary>
    public SceneEvent InteractEvent = new();

    /// <summary>Moved to the block struck just before <see cref="InteractEvent"/>, so the strike's sound is heard where the pick lands.</summary>
    public Transform? StrikePoint;

    private Routine? _search;
    private Routine? _turning;

    protected override void Awake()
    {
        splashColliders = new Collider[splashCollidersCount];
        overlappedColliders = new Collider[Math.Max(0, OverlapPoolSize)];
        waitForDelay = new WaitForSeconds(OverlapDelay);
        Config?.AnimationSpeedChangedEvent.AddListener(OnMiningSpeedChanged);
    }

    protected override void OnEnable()
    {
        // A disabled and re-enabled interactor keeps one search and one turning loop, not two of each.
        StopRoutine(_search);
        StopRoutine(_turning);
        _search = StartRoutine(SearchForClosesTarget());
        if (Body != null)
        {
            _turning = StartRoutine(RotateBodyToTarget(Body));
            bodyPrevPosition = Body.Position;
        }
    }

    private void OnMiningSpeedChanged(float speed) => InteractAnimator?.SetFloat(SwingSpeedParameter, speed);

    private IEnumerator SearchForClosesTarget()
    {
        while (true)
        {
            FindTarget();
            yield return waitForDelay;
        }
    }

    /// <summary>The target becomes the block in reach whose pivot is nearest; none when nothing is in reach.</summary>
    private void FindTarget()
    {
        closesCollider = null;
        var here = Transform.Position;
        var hits = Physics.OverlapSphereNonAlloc(here, OverlapRadius, overlappedColliders, OverlapMask);
        var best = float.MaxValue;
        for (var i = 0; i < hits; i++)
        {
            var hit = overlappedColliders[i];
            var distance = Vector3.Distance(here, hit.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closesCollider = hit;
            }
        }
    }

    // In reach when its shape comes within the reach: the search's own test, so no found block is left unmined.
    private bool TargetInReach()
    {
        if (!TargetExists() || !closesCollider!.IsActiveAndEnabled)
        {
            return false;
        }
        var here = Transform.Position;
        return Vector3.Distance(closesCollider.ClosestPoint(here), here) <= OverlapRadius;
    }

    private IEnumerator RotateBodyToTarget(Transform body)
    {
        while (true)
        {
            if (!TargetInReach())
            {
                // Mined out or left behind: look again now rather than at the next look, so the swing goes on.
                FindTarget();
            }
            if (TargetInReach())
            {
                InteractAnimator?.SetBool(MineParameter, true);
                if (Vector3.Distance(bodyPrevPosition, body.Position) == 0f)
                {
                    // Standing: turn toward the target until facing it.
                    while (TargetExists())
                    {
                        var toTarget = closesCollider!.Transform.Position - body.Position;
                        if (toTarget.LengthSquared() == 0f)
                        {
                            break;
                        }
                        var d = Vector3.Normalize(toTarget);
                        var f = body.Forward;
                        if (Vector3.Dot(f, d) >= 0.99f)
                        {
                            break;
                        }
                        var flat = new Vector3(d.X, 0f, d.Z);
                        if (flat.LengthSquared() > 0f)
                        {
                            body.Forward = Rotations.RotateTowards(f, flat, BodyRotationSpeed * Time.DeltaTime, 0f);
                        }
                        yield return null;
                    }
                }
            }
            else
            {
                InteractAnimator?.SetBool(MineParameter, false);
            }
            bodyPrevPosition = body.Position;
            yield return null;
        }
    }

    /// <summary>One strike: every block in the splash sphere around the target takes the configured damage.</summary>
    public void Interact()
    {
        if (!TargetExists() || Config == null)
        {
            return;
        }
        var target = closesCollider!.Transform.Position;
        var hits = Physics.OverlapSphereNonAlloc(target, Config.SplashOverlapRadius, splashColliders, OverlapMask);
        var damage = Config.HitDamage;
        for (var i = 0; i < hits; i++)
        {
            if (MineableEntity.ColliderAssociation.TryGetValue(splashColliders[i], out var entity) && !entity.IsDestroyed)
            {
                entity.Action(damage, true);
            }
        }
        if (StrikePoint != null)
        {
            StrikePoint.Position = target;
        }
        InteractEvent.Invoke();
    }

    private bool TargetExists() => closesCollider != null && !closesCollider.IsDestroyed;
}
