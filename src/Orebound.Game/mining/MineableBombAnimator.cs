using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;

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

    protected override void Awake()
    {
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
        if (Config != null)
        {
            StartRoutine(Animate(Config.Time));
        }
    }

    private IEnumerator Animate(float duration)
    {
        var config = Config!;
        var t = 0f;
        while (t <= duration)
        {
            TargetRender?.Material.SetFloat(AOID, config.MaterialParameterCurve.Evaluate(t));
            pos.Y = config.PositionYCurve.Evaluate(t);
            scale = new Vector3(config.ScaleXCurve.Evaluate(t), config.ScaleYCurve.Evaluate(t), config.ScaleZCurve.Evaluate(t));
            if (TargetTransform != null)
            {
                TargetTransform.LocalPosition = pos;
                TargetTransform.LocalScale = scale;
            }
            t += Time.DeltaTime;
            yield return null;
        }
        AnimationDoneEvent.Invoke();
    }
}
