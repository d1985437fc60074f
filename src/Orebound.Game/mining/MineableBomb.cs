using System.Numerics;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Game.MineableSystem;

/// <summary>
/// A block that blasts instead of dropping items. The blast is when the publisher may show an interstitial (game time
/// stands still while it shows); the scene data then plays the swell animation and, at its end, calls
/// <see cref="Detonate"/>: every block in reach takes damage falling off with distance, and the bomb is gone.
/// </summary>
public sealed class MineableBomb : MineableEntity
{
    /// <summary>The blast's hit buffer, shared by all bombs; the bomb created last sets its size.</summary>
    public static Collider[] colliders = Array.Empty<Collider>();

    /// <summary>Bombs that blasted while an advertisement was due; they are told again when it closes.</summary>
    public static List<MineableBomb> WhoIsExplosing = new();

    /// <summary>The block being damaged by a detonation at the moment.</summary>
    public static MineableEntity? target;

    static MineableBomb() => World.Starting += () =>
    {
        colliders = Array.Empty<Collider>();
        WhoIsExplosing = new List<MineableBomb>();
        target = null;
    };

    /// <summary>Invoked when the bomb blasts (three times per blast; see <see cref="Blast"/>).</summary>
    public SceneEvent ActionEvent = new();

    /// <summary>Damage factor over the distance divided by <see cref="Radius"/> (0 at the bomb, 1 at the edge).</summary>
    public Curve StrengthCurve = new();

    /// <summary>Damage at factor 1.</summary>
    public float Damage = 10f;

    public float Radius;

    /// <summary>Layers the blast searches; every collider on them must belong to a block.</summary>
    public LayerMask Mask;

    // Made once, so a blast hands the advertisement no new callback.
    private Action? _resume;

    protected override void OnCreated()
    {
        base.OnCreated();
        colliders = new Collider[Math.Max(0, Config?.collidersCount ?? 50)];
        _resume = ResumeAfterAdvertisement;
    }

    /// <summary>Loses hit points; at none left the collider goes off (nothing can strike or catch it again) and it blasts.</summary>
    public override void Action(int amount, bool withEffect)
    {
        _Data.currentStageHP -= amount;
        if (_Data.currentStageHP > 0)
        {
            return;
        }
        if (SelfCollider != null)
        {
            SelfCollider.Enabled = false;
        }
        Blast();
    }

    /// <summary>
    /// Offers an interstitial. <see cref="ActionEvent"/> is invoked three times: at once without an advertisement;
    /// with one, once now (while time stands still) and twice when it closes.
    /// </summary>
    public void Blast()
    {
        var ads = KelvaneManager.instance.adsManager;
        if (ads.IsInterstitial(false))
        {
            WhoIsExplosing.Add(this);
        }
        if (ads.ShowInterstitial(_resume ??= ResumeAfterAdvertisement, -1f, false))
        {
            Time.TimeScale = 0f;
        }
        else
        {
            ActionEvent.Invoke();
        }
        ActionEvent.Invoke();
    }

    // Runs when the advertisement closes, or at once inside the show call when none is shown.
    private void ResumeAfterAdvertisement()
    {
        Time.TimeScale = 1f;
        ActionEvent.Invoke();
        for (var i = 0; i < WhoIsExplosing.Count; i++)
        {
            WhoIsExplosing[i].ActionEvent.Invoke();
        }
        WhoIsExplosing.Clear();
    }

    /// <summary>Damages every block within <see cref="Radius"/> along <see cref="StrengthCurve"/>, plays the explosion and removes the bomb.</summary>
    public void Detonate()
    {
        // The blast's three announcements start three swell runs that end together: the bomb goes off once.
        if (SceneObject.IsDestroyPending)
        {
            return;
        }
        var center = Transform.Position;
        var hits = Physics.OverlapSphereNonAlloc(center, Radius, colliders, Mask);
        for (var i = 0; i < hits; i++)
        {
            if (!ColliderAssociation.TryGetValue(colliders[i], out var entity) || entity.IsDestroyed)
            {
                continue;
            }
            target = entity;
            var distance = Vector3.Distance(center, entity.Transform.Position);
            var normalised = Radius > 0f ? distance / Radius : 0f;
            var damage = (int)(StrengthCurve.Evaluate(normalised) * Damage);
            entity.Action(damage, false);
        }
        var effect = Config?.Effects?.Effect;
        if (effect != null)
        {
            effect.Transform.Position = center + SpawnOffset(_Data.currentStage);
            effect.SceneObject.SetActive(true);
            effect.Play();
        }
        Visualize();
    }

    /// <summary>A bomb has no stages to show: it is removed.</summary>
    public override void Visualize() => Destroy(SceneObject);
}
