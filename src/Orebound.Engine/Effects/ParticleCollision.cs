using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Effects;

/// <summary>
/// Makes the particles of the <see cref="ParticleEffect"/> on the same object collide with colliders on
/// <see cref="CollidesWith"/>: each particle's flight in a step is cast as a ray, so even a fast shell cannot pass
/// through a thin wall. A particle that strikes loses <see cref="LifetimeLoss"/> of its lifetime (all of it by
/// default: it is gone) or bounces off. The step's hits are kept as collision events, and the effect's components
/// that implement <see cref="IParticleCollisionHandler"/> are told which objects were struck.
/// </summary>
/// <remarks>Costs one ray cast per living particle per step while enabled, so it is meant for effects of few particles (shells, sparks that matter).</remarks>
public sealed class ParticleCollision : Component
{
    /// <summary>The layers of the colliders particles strike.</summary>
    public LayerMask CollidesWith = LayerMask.Everything;

    /// <summary>Whether trigger volumes stop particles too. By default they do not.</summary>
    public QueryTriggers Triggers = QueryTriggers.Ignore;

    /// <summary>The share of its lifetime a particle loses at a strike; 1 ends it there.</summary>
    public float LifetimeLoss = 1f;

    /// <summary>The share of the speed into the surface a surviving particle keeps, bouncing back out.</summary>
    public float Bounce;

    /// <summary>The share of its speed a surviving particle loses at a strike.</summary>
    public float Dampen;

    private ParticleEffect? _effect;
    private PhysicsWorld? _physics;
    private ParticleCollisionEvent[] _events = new ParticleCollisionEvent[8];
    private int _eventCount;
    private readonly List<SceneObject> _struck = new();

    /// <summary>The hits of the effect's last step.</summary>
    public ReadOnlySpan<ParticleCollisionEvent> Events => _events.AsSpan(0, _eventCount);

    protected override void OnEnable()
    {
        _physics = World.Get<PhysicsWorld>();
        _effect = GetComponent<ParticleEffect>();
        if (_effect == null)
        {
            World.Log.Warning($"ParticleCollision on '{Name}' has no ParticleEffect on its object: nothing collides.");
            return;
        }
        _effect.Collision = this;
    }

    protected override void OnDisable()
    {
        if (_effect != null && _effect.Collision == this)
        {
            _effect.Collision = null;
        }
        _eventCount = 0;
    }

    /// <summary>A new step of the effect: the last step's hits are forgotten.</summary>
    internal void BeginStep() => _eventCount = 0;

    /// <summary>The particle flew from <paramref name="from"/> to where it is now; true when it struck something on the way.</summary>
    internal bool Collide(ref Particle particle, Vector3 from)
    {
        var flight = particle.Position - from;
        var length = flight.Length();
        if (!(length > 1e-7f) || !_physics!.Raycast(from, flight / length, length, CollidesWith, out var hit, Triggers))
        {
            return false;
        }
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }
        _events[_eventCount++] = new ParticleCollisionEvent(hit.Point, hit.Normal, particle.Velocity, hit.Collider);
        // Out of the surface by a hair, so the next step's ray does not start inside it.
        particle.Position = hit.Point + hit.Normal * 1e-3f;
        var into = Vector3.Dot(particle.Velocity, hit.Normal) * hit.Normal;
        particle.Velocity = (particle.Velocity - into - into * Bounce) * (1f - Math.Clamp(Dampen, 0f, 1f));
        particle.Age += Math.Max(0f, LifetimeLoss) * particle.Lifetime;
        return true;
    }

    /// <summary>Tells the effect's handlers which objects the step's particles struck, each once, first struck first.</summary>
    internal void Dispatch()
    {
        if (_eventCount == 0)
        {
            return;
        }
        _struck.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            var other = _events[i].SceneObject;
            if (!_struck.Contains(other))
            {
                _struck.Add(other);
            }
        }
        var components = SceneObject.Components;
        foreach (var other in _struck)
        {
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is IParticleCollisionHandler handler && components[c].IsActiveAndEnabled)
                {
                    Tell(handler, components[c], other);
                }
            }
        }
    }

    private void Tell(IParticleCollisionHandler handler, Component component, SceneObject other)
    {
        try
        {
            handler.OnParticleCollision(other);
        }
        catch (Exception e)
        {
            World.Log.Error($"{component.GetType().Name}.OnParticleCollision on '{component.Name}' failed: {e}");
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the last step's hits on <paramref name="other"/>; returns how many.</summary>
    internal int EventsAgainst(SceneObject other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            if (_events[i].SceneObject == other)
            {
                results.Add(_events[i]);
            }
        }
        return results.Count;
    }
}
