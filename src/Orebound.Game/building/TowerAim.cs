using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.BuildingSystem;

/// <summary>
/// A cannon of one side. Twice a second its radar takes the closest enemy in <see cref="AimRadius"/> (looking only
/// when something of <see cref="OverlapMask"/> is near); every frame the turret turns toward it about its yaw pivot
/// and its barrel tilts about the pitch pivot, and once the barrel lines up and the reload clock allows, it fires.
/// A shell bursts where it strikes: every enemy within <see cref="StrikeRadius"/> of the impact takes
/// <see cref="Damage"/>. Both pivots' barrels point along their negative forward axis.
/// </summary>
public sealed class TowerAim : Component
{
    public const string ShootTrigger = "Shoot";

    /// <summary>How closely the barrel must point at the target to fire: the cosine of about 11.5 degrees.</summary>
    public const float FireCone = 0.98f;

    private const float YawRate = 10f;
    private const float PitchRate = 5f;
    private const int StrikeCap = 10;

    public Animator? animator;

    /// <summary>Played at each shot (the muzzle's flash; the scene data has it launch a shell).</summary>
    public ParticleEffect? CanonShot;

    /// <summary>Turned about the vertical (yaw).</summary>
    public Transform? RotationPivotXZ;

    /// <summary>Tilted up and down (pitch); placed under the yaw pivot, so it turns with it.</summary>
    public Transform? RotationPivotY;

    public float AimRadius;

    /// <summary>The tower's own side; its enemies are the ones shot at.</summary>
    public Fraction? fraction;

    [NonSerialized] public Vector3 defaultXZForward;
    [NonSerialized] public Vector3 defaultYForward;

    public float RadarTime = 0.5f;
    [NonSerialized] public WaitForSeconds? radarDelay;

    public float ReloadTime = 1f;
    [NonSerialized] public WaitForSeconds? reloadDelay;

    [NonSerialized] public bool isShootAvailable = true;

    /// <summary>The radar looks for targets only while some collider of these layers is within <see cref="AimRadius"/>.</summary>
    public LayerMask OverlapMask;

    [NonSerialized] public Transform? closestTarget;

    [NonSerialized] public Vector3 dir;
    [NonSerialized] public Vector3 direction;
    [NonSerialized] public Vector3 forward;

    /// <summary>Damage to each enemy member in a strike.</summary>
    public int Damage;

    public float StrikeRadius = 3f;

    /// <summary>Layers a strike looks for enemies on.</summary>
    public LayerMask Layer;

    /// <summary>The effect whose particles are the shells; its collision events give the impact point.</summary>
    public ParticleEffect? ShellEffect;

    [NonSerialized] public List<ParticleCollisionEvent> collisionEvents = new();
    [NonSerialized] public Collider[] targets = Array.Empty<Collider>();

    private PassRoutine? _reloadBody;
    private PassRoutine? _radarBody;
    private Routine? _reload;
    private Routine? _radar;

    protected override void Awake()
    {
        if (RotationPivotXZ != null)
        {
            defaultXZForward = RotationPivotXZ.Forward;
        }
        if (RotationPivotY != null)
        {
            defaultYForward = RotationPivotY.Forward;
        }
        reloadDelay = new WaitForSeconds(ReloadTime);
        radarDelay = new WaitForSeconds(RadarTime);
        collisionEvents = new List<ParticleCollisionEvent>();
        targets = new Collider[StrikeCap];
        _reloadBody = new PassRoutine(Reload);
        _radarBody = new PassRoutine(Radar);
        _reload = ReserveRoutine();
        _radar = ReserveRoutine();
    }

    protected override void OnEnable()
    {
        _reload = RestartRoutine(_reload, _reloadBody!.Arm(between: reloadDelay));
        _radar = RestartRoutine(_radar, _radarBody!.Arm(between: radarDelay));
    }

    private bool Reload()
    {
        isShootAvailable = true;
        return true;
    }

    private bool Radar()
    {
        closestTarget = null;
        var here = Transform.Position;
        if (fraction == null || !Physics.CheckSphere(here, AimRadius, OverlapMask))
        {
            return true;
        }
        var best = float.MaxValue;
        foreach (var enemy in fraction.Enemies)
        {
            if (enemy == null)
            {
                continue;
            }
            var members = enemy.WorkingMembers;
            for (var i = 0; i < members.Count; i++)
            {
                var member = members[i].Transform;
                var distance = Vector3.Distance(here, member.Position);
                // Strictly nearer: of two at one distance the first met stays.
                if (distance < best && distance < AimRadius)
                {
                    best = distance;
                    closestTarget = member;
                }
            }
        }
        return true;
    }

    protected override void Update()
    {
        if (RotationPivotXZ == null || RotationPivotY == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var target = TargetInPlay();
        dir = Vector3.Zero;
        var yawForward = RotationPivotXZ.Forward;
        forward = new Vector3(-yawForward.X, 0f, -yawForward.Z);

        var yawGoal = target != null ? target.Position - Transform.Position : defaultXZForward;
        yawGoal.Y = 0f;
        var yaw = SignedYaw(forward, yawGoal);
        var euler = RotationPivotXZ.EulerAngles;
        // The turn is a share of what is left, so it slows as it closes; a long frame never turns past the goal.
        euler.Y += yaw * MathF.Min(dt * YawRate, 1f);
        RotationPivotXZ.EulerAngles = euler;

        direction = target != null ? Normalized(RotationPivotY.Position - target.Position) : defaultYForward;
        var pitchForward = RotationPivotY.Forward;
        pitchForward.Y += (direction.Y - pitchForward.Y) * MathF.Min(dt * PitchRate, 1f);
        RotationPivotY.Rotation = Rotations.LookRotation(pitchForward, Vector3.UnitY);

        if (target != null && isShootAvailable && Vector3.Dot(RotationPivotY.Forward, direction) > FireCone)
        {
            CanonShot?.Play();
            animator?.SetTrigger(ShootTrigger);
            isShootAvailable = false;
        }
    }

    /// <summary>One strike for a shell that struck <paramref name="other"/> (the shell effect's <see cref="CanonShell"/> calls it).</summary>
    public void Hit(SceneObject other)
    {
        if (ShellEffect == null || other == null || fraction == null || ShellEffect.GetCollisionEvents(other, collisionEvents) == 0)
        {
            return;
        }
        var impact = collisionEvents[0].Intersection;
        var found = Physics.OverlapSphereNonAlloc(impact, StrikeRadius, targets, Layer);
        for (var i = 0; i < found; i++)
        {
            var struck = targets[i].SceneObject;
            foreach (var enemy in fraction.Enemies)
            {
                if (enemy != null && enemy.GameObjectAssociation.TryGetValue(struck, out var member))
                {
                    member.hit.Invoke(Damage);
                }
            }
        }
    }

    // A target that has left play (fallen, back in its pool) is no target, even before the next radar pass.
    private Transform? TargetInPlay()
        => closestTarget is { } t && !t.SceneObject.IsDestroyed && t.SceneObject.ActiveInHierarchy ? t : null;

    /// <summary>
    /// The angle in degrees from <paramref name="from"/> to <paramref name="to"/> about the world's up axis: positive the
    /// way a growing yaw turns a transform, +180 for an exactly opposite goal.
    /// </summary>
    public static float SignedYaw(Vector3 from, Vector3 to)
    {
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-12f)
        {
            return 0f;
        }
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * Rotations.Rad2Deg;
        var turn = Vector3.Cross(from, to).Y;
        return turn < 0f ? -angle : angle;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : v;
}
