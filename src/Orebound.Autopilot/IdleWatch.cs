using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// How long the miner stood beside rock without swinging: a block in reach (its shape within the pick's reach, the
/// test the miner's own search makes) while the pick's swing is off. Keeps the longest such stand of the level, which
/// the seed sweep reports (the goal is none: a block in reach is struck without a push).
/// </summary>
internal sealed class IdleWatch
{
    private readonly Collider[] _near = new Collider[4];
    private double _since = double.NaN;

    /// <summary>The longest stand so far in this level, in seconds of game time.</summary>
    public double Longest { get; private set; }

    /// <summary>Looks at the miner in this frame; <paramref name="now"/> is the game time.</summary>
    public void Observe(LevelView level, double now)
    {
        if (!Idle(level))
        {
            _since = double.NaN;
            return;
        }
        if (double.IsNaN(_since))
        {
            _since = now;
        }
        Longest = Math.Max(Longest, now - _since);
    }

    /// <summary>A fresh start for the next level.</summary>
    public void Reset()
    {
        Longest = 0;
        _since = double.NaN;
    }

    private bool Idle(LevelView level)
    {
        if (!level.MinerPresent || level.Interactor is not { IsActiveAndEnabled: true } interactor || interactor.InteractAnimator is not { } animator)
        {
            return false;
        }
        var at = interactor.Transform.Position;
        var blocks = interactor.SceneObject.World.Get<PhysicsWorld>().OverlapSphereNonAlloc(at, interactor.OverlapRadius, _near, interactor.OverlapMask);
        return blocks > 0 && !animator.GetBool(MinerInteractor.MineParameter);
    }
}
