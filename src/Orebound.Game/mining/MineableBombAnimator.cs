using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.Routines;

namespace Game.MineableSystem;

/// <summary>
/// The swell of a bomb before it detonates: the target part rises and grows, and the chosen renderer's "_AO" glows,
/// all along curves over scaled time (so it stands still while an advertisement stops time).
/// </summary>
public sealed class MineableBombAnimator : Component
{
    /// <summary>The material property the glow curve drives, looked up once.</summary>
    public static readonly int AOID = Material.PropertyToID("_AO");

    // Scratch values shared by every animator.
    public static Vector3 pos;
    public static Vector3 scale;

    static MineableBombAnimator() => World.Starting += () =>
    {
        pos = Vector3.Zero;
        scale = Vector3.Zero;
    };

    public MineableBombAnimatorConfig? Config;

    /// <summary>The part that swells.</summary>
    public Transform? TargetTransform;

    /// <summary>Candidates for the renderer whose material glows; the first on an active object is used.</summary>
    public List<MeshRenderer> TargetRenderersList = new();

    /// <summary>Invoked when a run has lasted its full duration.</summary>
    public SceneEvent AnimationDoneEvent = new();

    [NonSerialized] public MeshRenderer? TargetRender;

    // Finished runs are run again, so playing allocates nothing.
    private readonly List<Animate> _runs = new(3);

    protected override void Awake()
    {
        // A blast starts three runs at once; they are made now, with the bomb.
        for (var i = 0; i < 3; i++)
        {
            _runs.Add(new Animate(this) { Handle = ReserveRoutine() });
        }
        foreach (var renderer in TargetRenderersList)
        {
            // The object's own flag: during this creation step its children are not switched on yet.
            if (renderer != null && !renderer.IsDestroyed && renderer.SceneObject.ActiveSelf)
            {
                TargetRender = renderer;
                return;
            }
        }
    }

    /// <summary>Starts one run of the swell; every call starts a further, independent run.</summary>
    public void Play()
    {
        if (Config == null)
        {
            return;
        }
        Animate? run = null;
        foreach (var candidate in _runs)
        {
            if (candidate.Handle is not { IsRunning: true })
            {
                run = candidate;
                break;
            }
        }
        if (run == null)
        {
            run = new Animate(this);
            _runs.Add(run);
        }
        run.Handle = RestartRoutine(run.Handle, run.Arm(Config.Time));
    }

    /// <summary>
    /// One run: every frame the glow, height and scale at t, then t moves on by the scaled frame time; once t has
    /// passed the duration, <see cref="AnimationDoneEvent"/>.
    /// </summary>
    private sealed class Animate : IEnumerator
    {
        private readonly MineableBombAnimator _animator;
        private float _duration;
        private float _t;

        public Animate(MineableBombAnimator animator) => _animator = animator;

        public Routine? Handle;

        public object? Current => null;

        public Animate Arm(float duration)
        {
            _duration = duration;
            _t = 0f;
            return this;
        }

        public bool MoveNext()
        {
            var animator = _animator;
            if (_t > _duration)
            {
                animator.AnimationDoneEvent.Invoke();
                return false;
            }
            var config = animator.Config!;
            var t = _t;
            animator.TargetRender?.Material.SetFloat(AOID, config.MaterialParameterCurve.Evaluate(t));
            pos.Y = config.PositionYCurve.Evaluate(t);
            scale = new Vector3(config.ScaleXCurve.Evaluate(t), config.ScaleYCurve.Evaluate(t), config.ScaleZCurve.Evaluate(t));
            if (animator.TargetTransform != null)
            {
                animator.TargetTransform.LocalPosition = pos;
                animator.TargetTransform.LocalScale = scale;
            }
            _t += animator.Time.DeltaTime;
            return true;
        }

        public void Reset() => _t = 0f;
    }
}
