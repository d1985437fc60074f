using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// The character motion controller: an upright capsule moved by <see cref="Move"/> that slides along solid
/// colliders instead of passing through them, climbs steps up to <see cref="StepOffset"/>, and reports whether its
/// last move left it standing on ground (<see cref="IsGrounded"/>). It is itself a collider: queries find it, trigger
/// volumes report it, and <see cref="Component.Enabled"/> switches it off as a whole (moves then do nothing).
/// </summary>
/// <remarks>
/// The capsule stays upright and unscaled whatever its object's rotation and scale; <see cref="Center"/> is an
/// offset in world axes from the object's pivot. A move is made sideways first, then up or down. Each part is cut
/// into sub-steps of at most half the radius that stop at their first touch, so no frame time lets the capsule pass
/// through a collider, however thin; the first 1024 sub-steps (512 radii of travel) of a part are made, the rest of
/// an even longer move is dropped. A capsule that starts inside something (it was placed there, or the thing moved
/// into it) is pushed straight out first.
/// </remarks>
public sealed class CharacterMotor : Collider, IReportsToTriggers
{
    private const int MaxSubsteps = 1024;
    private const int MaxPushIterations = 4;
    private const float MinRadius = 0.01f;
    // A capsule that touches something rests this far from it, so the next move does not start inside it.
    private const float ContactOffset = 1e-3f;
    // Overlaps shallower than this are touching, not entering: float noise must not stop a slide.
    private const float PenetrationTolerance = 1e-4f;

    [SerializeField] private Vector3 _Center = new(0f, 1f, 0f);
    [SerializeField] private float _Radius = 0.5f;
    [SerializeField] private float _Height = 2f;

    /// <summary>Contacts this close to the capsule count as touching: ground within it keeps the motor grounded.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>The highest step, in units above the capsule's bottom, that a move climbs by itself.</summary>
    public float StepOffset = 0.3f;

    /// <summary>The steepest ground, in degrees from flat, that counts as ground; steeper surfaces are walls.</summary>
    public float SlopeLimit = 45f;

    /// <summary>The layers of the solid colliders the motor collides with; trigger volumes never block it.</summary>
    public LayerMask CollisionMask = LayerMask.Everything;

    private Collider[] _solids = new Collider[32];

    /// <summary>The capsule's centre, from the object's pivot in world axes.</summary>
    public Vector3 Center
    {
        get => _Center;
        set
        {
            _Center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _Radius;
        set
        {
            _Radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's full height, end to end.</summary>
    public float Height
    {
        get => _Height;
        set
        {
            _Height = value;
            ShapeChanged();
        }
    }

    /// <summary>True when the last move ended on ground no steeper than <see cref="SlopeLimit"/>.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    protected override void Awake() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject);

    protected override void OnDestroy() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject, leaving: this);

    private protected override void OnJoinedPhysics() => IsGrounded = false;

    internal override WorldShape ComputeShape()
    {
        Core(Transform.Position, out var a, out var b);
        return WorldShape.Round(a, b, EffectiveRadius);
    }

    /// <summary>
    /// Moves the capsule by <paramref name="displacement"/>, sliding along what it meets, and sets
    /// <see cref="IsGrounded"/>. Does nothing while the motor is off or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (Owner == null || Slot < 0 || !float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            return CollisionFlags.None;
        }
        Owner.SyncMoved();
        var start = Transform.Position;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        var vertical = new Vector3(0f, displacement.Y, 0f);
        var wasGrounded = IsGrounded;

        var flags = CollisionFlags.None;
        var blocked = false;
        var end = start;
        if (horizontal == Vector3.Zero && vertical == Vector3.Zero)
        {
            // Standing still: still pushed out of anything that moved into the capsule.
            end = PushOut(start, GatherAround(start));
        }
        end = SlideSideways(end, horizontal, ref flags, ref blocked);
        end = Slide(end, vertical, vertical.Y > 0f ? Pass.Rising : Pass.Falling, ref flags, ref blocked);

        if (blocked && wasGrounded && StepOffset > 0f && vertical.Y <= 0f)
        {
            TryStepUp(start, horizontal, vertical, ref end, ref flags);
        }

        IsGrounded = IsOnGround(end, out _);
        if (IsGrounded)
        {
            flags |= CollisionFlags.Below;
        }
        CollisionFlags = flags;
        if (end != start)
        {
            Transform.Position = end;
        }
        return flags;
    }

    /// <summary>
    /// For steps whose edge the capsule's side meets (higher than its rounded bottom reaches): up by the step
    /// height, across, and down again; kept when it lands on ground further on than the plain move.
    /// </summary>
    private void TryStepUp(Vector3 start, Vector3 horizontal, Vector3 vertical, ref Vector3 end, ref CollisionFlags flags)
    {
        var stepFlags = CollisionFlags.None;
        var ignored = false;
        var raised = Slide(start, new Vector3(0f, StepOffset, 0f), Pass.Rising, ref stepFlags, ref ignored);
        var lift = raised.Y - start.Y;
        if (lift <= ContactOffset)
        {
            return;
        }
        var across = SlideSideways(raised, horizontal, ref stepFlags, ref ignored);
        var landed = Slide(across, new Vector3(0f, vertical.Y - lift, 0f), Pass.Falling, ref stepFlags, ref ignored);

        // Kept only when it stands on ground no higher than a step: landing part-way up a taller edge does not count.
        var direction = Vector3.Normalize(horizontal);
        var gained = Vector3.Dot(landed - start, direction) - Vector3.Dot(end - start, direction);
        Core(start, out var bottom, out _);
        var startBottom = bottom.Y - EffectiveRadius;
        if (gained > ContactOffset && IsOnGround(landed, out var support) && support - startBottom <= StepOffset + SkinWidth)
        {
            end = landed;
            flags = stepFlags;
        }
    }

    /// <summary>
    /// The sideways pass. Sub-steps follow the tangent of a rounded contact, so rolling up over an edge ends a little
    /// above the step; it settles back onto ground found within the height it gained.
    /// </summary>
    private Vector3 SlideSideways(Vector3 position, Vector3 horizontal, ref CollisionFlags flags, ref bool blocked)
    {
        var end = Slide(position, horizontal, Pass.Sideways, ref flags, ref blocked);
        var gained = end.Y - position.Y;
        if (gained > ContactOffset)
        {
            var ignoredFlags = CollisionFlags.None;
            var ignored = false;
            var settled = Slide(end, new Vector3(0f, -gained, 0f), Pass.Falling, ref ignoredFlags, ref ignored);
            if (IsOnGround(settled, out _))
            {
                end = settled;
            }
        }
        return end;
    }

    private enum Pass
    {
        /// <summary>Horizontal: walls stop it; ground it can stand on, and box edges low enough to step onto, lift it.</summary>
        Sideways,
        Rising,
        /// <summary>Downward: ground stops it, steeper surfaces let it slide off.</summary>
        Falling,
    }

    /// <summary>
    /// Moves from <paramref name="position"/> by <paramref name="motion"/> in sub-steps of at most half the radius.
    /// Each sub-step goes along what the capsule touches where it stands (along one wall, along the crease of two,
    /// up a slope or over a low edge) and stops at the first touch; what is left of the motion shrinks by the share
    /// travelled, so sliding never goes further than the motion asked.
    /// </summary>
    private Vector3 Slide(Vector3 position, Vector3 motion, Pass pass, ref CollisionFlags flags, ref bool blocked)
    {
        if (motion.LengthSquared() < 1e-12f)
        {
            return position;
        }
        Span<Vector3> storage = stackalloc Vector3[SlidePlanes.Capacity];
        var maxStep = EffectiveRadius * 0.5f;
        var intent = motion;
        for (var i = 0; i < MaxSubsteps && intent.LengthSquared() >= 1e-12f; i++)
        {
            var planes = new SlidePlanes(storage);
            var count = GatherAround(position);
            position = PushOut(position, count);
            position = Touch(position, intent, pass, count, ref planes, ref flags, ref blocked);
            var direction = planes.Clip(intent);
            if (pass == Pass.Sideways)
            {
                direction = KeepGroundSpeed(intent, direction);
            }
            var length = direction.Length();
            if (length < 1e-6f)
            {
                break; // nothing gives way
            }
            var step = length > maxStep ? direction * (maxStep / length) : direction;
            var travelled = Penetrates(position + step, count) ? FirstTouch(position, step, count) : 1f;
            if (travelled <= 0f)
            {
                break;
            }
            position += step * travelled;
            intent *= 1f - travelled * MathF.Min(length, maxStep) / length;
        }
        var last = new SlidePlanes(storage);
        return Touch(position, intent, pass, GatherAround(position), ref last, ref flags, ref blocked);
    }

    /// <summary>The share of <paramref name="step"/> that can be travelled before the capsule enters a solid.</summary>
    private float FirstTouch(Vector3 position, Vector3 step, int count)
    {
        var free = 0f;
        var blocking = 1f;
        for (var i = 0; i < 16; i++)
        {
            var middle = (free + blocking) * 0.5f;
            if (Penetrates(position + step * middle, count))
            {
                blocking = middle;
            }
            else
            {
                free = middle;
            }
        }
        return free;
    }

    private bool Penetrates(Vector3 position, int count)
    {
        var limit = EffectiveRadius - PenetrationTolerance;
        Core(position, out var a, out var b);
        for (var k = 0; k < count; k++)
        {
            if (ShapeTests.Separation(a, b, _solids[k].Shape, out _) < limit)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pushes the capsule straight out of solids it is already inside (something moved into it).</summary>
    private Vector3 PushOut(Vector3 position, int count)
    {
        var radius = EffectiveRadius;
        for (var iteration = 0; iteration < MaxPushIterations; iteration++)
        {
            var pushed = false;
            for (var k = 0; k < count; k++)
            {
                Core(position, out var a, out var b);
                var separation = ShapeTests.Separation(a, b, _solids[k].Shape, out var normal);
                if (separation < radius - PenetrationTolerance)
                {
                    position += normal * (radius + ContactOffset - separation);
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        return position;
    }

    /// <summary>
    /// Records what the capsule touches at <paramref name="position"/> as planes to slide along, with the flags,
    /// and eases it out to a hair's breadth from each, so the next sub-step starts free.
    /// </summary>
    private Vector3 Touch(Vector3 position, Vector3 motion, Pass pass, int count, ref SlidePlanes planes, ref CollisionFlags flags, ref bool blocked)
    {
        var radius = EffectiveRadius;
        var touch = radius + MathF.Max(SkinWidth, 0f);
        for (var k = 0; k < count; k++)
        {
            Core(position, out var a, out var b);
            var separation = ShapeTests.Separation(a, b, _solids[k].Shape, out var normal, out var surfacePoint, out var onEdge);
            if (separation >= touch)
            {
                continue;
            }
            var ground = normal.Y >= WalkableNormalY;
            var lifts = ground || (pass == Pass.Sideways && IsStepEdge(normal, surfacePoint.Y - (a.Y - radius), onEdge));
            flags |= lifts ? CollisionFlags.Below : normal.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
            if (separation >= radius + 2f * ContactOffset)
            {
                continue; // within the skin: it counts as touched, but the motion is not turned by it yet
            }

            var plane = normal;
            if (pass == Pass.Sideways && !lifts)
            {
                // A wall pushes straight back, never up: only ground and low edges lift a sideways move.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                var flatLength = flat.Length();
                if (flatLength > 0.1f)
                {
                    plane = flat / flatLength;
                }
                if (Vector3.Dot(motion, plane) < 0f)
                {
                    blocked = true;
                }
            }
            else if (pass == Pass.Falling && ground)
            {
                plane = Vector3.UnitY; // landing on ground stops the fall; it does not slide down it
            }
            planes.Add(plane);

            var gap = radius + ContactOffset - separation;
            if (gap > 0f)
            {
                position += plane * (gap / MathF.Max(Vector3.Dot(plane, normal), 0.1f));
            }
        }
        return position;
    }

    /// <summary>
    /// A box edge met by the capsule's rounded bottom no higher than <see cref="StepOffset"/>: a sideways move rolls
    /// up over it as over a step, however steep the contact looks.
    /// </summary>
    private bool IsStepEdge(Vector3 normal, float heightAboveBottom, bool onEdge)
        => onEdge && normal.Y > 0.05f && heightAboveBottom <= StepOffset;

    /// <summary>
    /// Up a slope a sideways move keeps its ground speed: the motion turned up along the slope is lengthened so its
    /// horizontal part is what was asked for.
    /// </summary>
    private static Vector3 KeepGroundSpeed(Vector3 asked, Vector3 clipped)
    {
        if (clipped.Y <= 1e-7f)
        {
            return clipped;
        }
        var flat = new Vector3(clipped.X, 0f, clipped.Z);
        var flatLength = flat.Length();
        if (flatLength < 1e-6f)
        {
            return clipped;
        }
        var wanted = Vector3.Dot(new Vector3(asked.X, 0f, asked.Z), flat / flatLength);
        return wanted > flatLength ? clipped * (wanted / flatLength) : clipped;
    }

    /// <summary>True when something no steeper than the slope limit holds the capsule up; <paramref name="support"/> is the height of the highest such point.</summary>
    private bool IsOnGround(Vector3 position, out float support)
    {
        support = float.NegativeInfinity;
        var touch = EffectiveRadius + MathF.Max(SkinWidth, 0f);
        var count = GatherAround(position);
        Core(position, out var a, out var b);
        for (var k = 0; k < count; k++)
        {
            var separation = ShapeTests.Separation(a, b, _solids[k].Shape, out var normal, out var surfacePoint, out _);
            if (separation < touch && normal.Y >= WalkableNormalY)
            {
                support = MathF.Max(support, surfacePoint.Y);
            }
        }
        return support > float.NegativeInfinity;
    }

    /// <summary>Gathers the solids the capsule can meet in one sub-step from <paramref name="position"/>, pushes included.</summary>
    private int GatherAround(Vector3 position)
    {
        Core(position, out var a, out var b);
        var reach = new Vector3(EffectiveRadius * 2f + MathF.Max(SkinWidth, 0f));
        return Owner!.GatherSolids(new Bounds(Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach), CollisionMask, this, ref _solids);
    }

    private float EffectiveRadius => MathF.Max(MathF.Abs(_Radius), MinRadius);

    /// <summary>The lowest normal height that still counts as ground.</summary>
    private float WalkableNormalY => MathF.Max(MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)), 0.01f);

    /// <summary>The capsule's core segment when its object's pivot is at <paramref name="position"/>.</summary>
    private void Core(Vector3 position, out Vector3 bottom, out Vector3 top)
    {
        var radius = EffectiveRadius;
        var halfCore = MathF.Max(0f, MathF.Abs(_Height) * 0.5f - radius);
        var center = position + _Center;
        bottom = center - new Vector3(0f, halfCore, 0f);
        top = center + new Vector3(0f, halfCore, 0f);
    }
}
