using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Game.MineableSystem;

/// <summary>
/// A block that blasts instead of dropping items: the scene data plays the swell animation and, at its end, calls
/// <see cref="Detonate"/>: every block in reach takes damage falling off with distance, and the bomb is gone. A blast
/// is the middle of play, so it never asks for an advertisement: interstitials wait for their pad or for the next
/// level's title card.
/// </summary>
public sealed class MineableBomb : MineableEntity
{
    /// <summary>The blast's hit buffer, shared by all bombs; the bomb created last sets its size.</summary>
    public static Collider[] colliders = Array.Empty<Collider>();

    /// <summary>The block being damaged by a detonation at the moment.</summary>
    public static MineableEntity? target;

    static MineableBomb() => World.Starting += () =>
    {
        colliders = Array.Empty<Collider>();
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

    protected override void OnCreated()
    {
        base.OnCreated();
        colliders = new Collider[Math.Max(0, Config?.collidersCount ?? 50)];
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
    /// Tells <see cref="ActionEvent"/> three times at once (the scene data starts the swell on each; the bomb goes
    /// off once). An advertisement started here would cut into the fight or the mining the player is in the middle of.
    /// </summary>
    public void Blast()
    {
        ActionEvent.Invoke();
        ActionEvent.Invoke();
        ActionEvent.Invoke();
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
