using System.Numerics;

namespace Orebound.Engine.Effects;

/// <summary>
/// A burst of small particles: emitted at the effect's position, flying off within a cone or a sphere, falling
/// under gravity, fading and shrinking over their lifetime. Simulated in scaled game time, so an effect stands still
/// while the game is paused. The particles live in a buffer made once; the renderer reads them from
/// <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Component, IListedComponent
{
    /// <summary>Plays whenever the effect is enabled on an active object (so an activated pool clone plays at once).</summary>
    public bool PlayOnAwake = true;

    /// <summary>Repeats the cycle (with a new burst) every <see cref="Duration"/> seconds until stopped.</summary>
    public bool Loop;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Capacity of the particle buffer; particles beyond it are not emitted.</summary>
    public int MaxParticles = 64;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount = 10;

    /// <summary>Particles emitted per second over the cycle, besides the burst.</summary>
    public float RatePerSecond;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    public float StartSpeedMin = 2f;
    public float StartSpeedMax = 4f;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Half the cone's opening, in degrees.</summary>
    public float ConeAngle = 30f;

    /// <summary>Particles start up to this far from the effect's position, along their direction.</summary>
    public float ShapeRadius;

    /// <summary>Acceleration of every particle, world units per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>(r, g, b, a), each 0 to 1.</summary>
    public Vector4 StartColor = Vector4.One;

    /// <summary>(r, g, b, a), each 0 to 1.</summary>
    public Vector4 EndColor = new(1f, 1f, 1f, 0f);

    public float StartSize = 0.2f;
    public float EndSize = 0.05f;

    /// <summary>Invoked at every <see cref="Play"/> (a pooled effect's sound plays along with its burst).</summary>
    public SceneEvent Played = new();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _playing;
    private float _cycleTime;
    private float _rateCarry;
    /// <summary>The enabled collision component on this object, if any; it sets and clears this itself.</summary>
    internal ParticleCollision? Collision;

    /// <summary>The living particles, world space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until an effect that does not loop has emitted its cycle and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still emitting, or particles still alive (after a stop they live out their lifetime).</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Starts over: every particle removed, a new cycle with its burst at the effect's position now.</summary>
    public void Play()
    {
        EnsureBuffer();
        _count = 0;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _emitting = true;
        _playing = true;
        Emit(BurstCount);
        Played.Invoke();
    }

    /// <summary>Stops emitting; the particles in the air live out their lifetime.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as far as the buffer has room.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var transform = Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        var random = Random;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var direction = Vector3.Transform(RandomDirection(random), rotation);
            ref var p = ref _particles[_count++];
            p.Position = origin + direction * (ShapeRadius * random.Value);
            p.Velocity = direction * random.Range(StartSpeedMin, StartSpeedMax);
            p.Age = 0f;
            p.Lifetime = Lifetime;
            p.Color = StartColor;
            p.Size = StartSize;
        }
    }

    /// <summary>Takes the effect out of its parent, keeping where it is in the world: it stops following the parent and outlives its deactivation.</summary>
    public void Detach()
    {
        if (Transform.Parent != null)
        {
            Transform.SetParent(null, keepWorld: true);
        }
    }

    // The renderer finds the running effects in the world's list.
    ComponentList IListedComponent.ListIn(World world) => world.Get<Rendering.RenderRegistry>().Effects;

    protected override void Awake() => EnsureBuffer();

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f || (!_emitting && _count == 0))
        {
            return;
        }
        Collision?.BeginStep();
        Integrate(deltaTime);
        Collision?.Dispatch();
        if (_emitting)
        {
            EmitOverTime(deltaTime);
        }
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void Integrate(float dt)
    {
        var halfDt2 = 0.5f * dt * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last living particle in; the order of particles means nothing.
                _particles[i] = _particles[--_count];
                continue;
            }
            // Exact for a constant acceleration, however the time is cut into frames.
            var from = p.Position;
            p.Position += p.Velocity * dt + Gravity * halfDt2;
            p.Velocity += Gravity * dt;
            if (Collision != null && Collision.Collide(ref p, from) && p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            var life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            p.Color = Vector4.Lerp(StartColor, EndColor, life);
            p.Size = StartSize + (EndSize - StartSize) * life;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        if (RatePerSecond > 0f)
        {
            // Without a loop, only the part of the frame inside the cycle emits.
            var emittingTime = Loop ? dt : Math.Min(dt, Math.Max(0f, Duration - _cycleTime));
            _rateCarry += RatePerSecond * emittingTime;
            var whole = (int)_rateCarry;
            _rateCarry -= whole;
            Emit(whole);
        }
        _cycleTime += dt;
        if (_cycleTime < Duration)
        {
            return;
        }
        if (!Loop || Duration <= 0f)
        {
            _emitting = false;
            return;
        }
        // A long frame may end several cycles; each starts with its burst.
        while (_cycleTime >= Duration)
        {
            _cycleTime -= Duration;
            Emit(BurstCount);
        }
    }

    private Vector3 RandomDirection(RandomSource random)
    {
        // Uniform over the cap around +Y: the cosine of the angle from the axis is uniform.
        var minCos = Shape == EmitterShape.Sphere ? -1f : MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Rotations.Deg2Rad);
        var cos = 1f - random.Value * (1f - minCos);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = random.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private void EnsureBuffer()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (_particles.Length != capacity)
        {
            _particles = new Particle[capacity];
            _count = 0;
        }
    }
}
