/*
 * Steps particle effects through a real world in chosen frame lengths and checks counts, motion,
 * colours and playing state at known times. Template builds an effect on an object that is in no
 * scene; Spawn also adds it to the active scene, where it plays at once unless the setup turns
 * that off. Settings the first burst depends on must therefore go through the setup callback, and
 * tests that place or turn the effect afterwards call Play to start over. The test class owns the
 * world and its data folder and releases both in Dispose.
 */
using System.Numerics;
using Orebound.Engine.Cloning;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Effects;

public sealed class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so four frames make exactly 1 s and
    /// results can be compared without drift.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-fx-tests", Guid.NewGuid().ToString("N"));
    private readonly World _world;

    /// <summary>
    /// The fixed seed makes what the world draws at random repeat from run to run.
    /// </summary>
    public ParticleEffectTests() => _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });

    public void Dispose()
    {
        // The world closes first, while its data folder is still there.
        _world.Dispose();
        try
        {
            // The folder may never have been created, which is no failure here; other errors still
            // surface.
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static ParticleEffect Template(Action<ParticleEffect>? setup = null)
    {
        // These values come before setup so that it can override them: ten particles living 1 s in
        // a cycle of 1 s.
        var effect = new ParticleEffect { BurstCount = 10, Lifetime = 1f, Duration = 1f };
        setup?.Invoke(effect);
        new SceneObject("HitEffect").AddComponent(effect);
        return effect;
    }

    private ParticleEffect Spawn(Action<ParticleEffect>? setup = null)
    {
        var effect = Template(setup);
        // Adding the object brings the effect to life: with PlayOnAwake on, the burst is there
        // when this returns, before a frame has run.
        _world.Scenes.ActiveScene.Add(effect.SceneObject);
        return effect;
    }

    [Theory]
    [InlineData(10, 64, 10)]
    [InlineData(10, 4, 4)]    // the buffer's capacity cuts the burst
    [InlineData(0, 64, 0)]
    public void PlayingOnAwakeThrowsTheBurstAtOnce(int burst, int capacity, int expected)
    {
        var effect = Spawn(e =>
        {
            e.BurstCount = burst;
            e.MaxParticles = capacity;
        });

        Assert.Equal(expected, effect.ParticleCount);
        // Holds for the burst of zero too: IsPlaying follows the cycle, not the number of
        // particles.
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheEffectEnds()
    {
        var effect = Spawn(e => e.Lifetime = 0.75f);

        _world.RunFrames(2, Frame);
        Assert.Equal(10, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        _world.RunFrames(1, Frame); // 0.75 s
        Assert.Equal(0, effect.ParticleCount);

        _world.RunFrames(1, Frame); // the one-second cycle is over too
        Assert.False(effect.IsPlaying);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void GravityPullsAParticleAlongTheExactFallWhateverTheFrames()
    {
        var effect = Spawn(e =>
        {
            e.BurstCount = 1;
            e.Lifetime = 5f;
            // Without a start speed only gravity moves the particle, so X and Z must keep their
            // values.
            e.StartSpeedMin = e.StartSpeedMax = 0f;
            e.Gravity = new Vector3(0f, -10f, 0f);
        });
        // The burst thrown on awake began at the old place and does not follow the effect, so Play
        // throws a new one from here.
        effect.Transform.Position = new Vector3(1f, 20f, 3f);
        effect.Play();

        _world.RunFrames(4, Frame);
        var p = effect.Particles[0];
        // Compared exactly, which rules out simple stepping: with frames of 0.25 s, updating the
        // speed first would end at 13.75, and the position first at 16.25.
        Assert.Equal(new Vector3(1f, 15f, 3f), p.Position); // 20 - 10 * 1^2 / 2
        Assert.Equal(new Vector3(0f, -10f, 0f), p.Velocity);

        // Other frame lengths, same fall: at 2 s, 20 - 10 * 2^2 / 2.
        _world.RunFrames(3, 1f / 3f);
        // A third of a second is not exact in binary, hence the tolerance of three decimals.
        Assert.Equal(0f, effect.Particles[0].Position.Y, 3);
    }

    [Fact]
    public void ColourAndSizeFadeOverALife()
    {
        var effect = Spawn(e =>
        {
            e.Lifetime = 1f;
            e.StartColor = new Vector4(1f, 0.5f, 0f, 1f);
            e.EndColor = new Vector4(0f, 0.5f, 1f, 0f);
            e.StartSize = 0.4f;
            e.EndSize = 0f;
        });

        // 0.5 s is half of the 1 s life, so each value is the mean of its ends: red (1 + 0) / 2 =
        // 0.5, size (0.4 + 0) / 2 = 0.2.
        _world.RunFrames(2, Frame);

        foreach (var p in effect.Particles)
        {
            Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), p.Color);
            Assert.Equal(0.2f, p.Size, 5);
        }
    }

    /// <summary>
    /// The case tilted by 90 degrees tells the effect's own up axis from the world's: a cone thrown
    /// about the world's Y would pass the first case and fail this one. The angle is measured from
    /// the axis to the edge, so 90 degrees allows a half sphere.
    /// </summary>
    [Theory]
    [InlineData(EmitterShape.Cone, 20f, 0f)]
    [InlineData(EmitterShape.Cone, 20f, 90f)]
    [InlineData(EmitterShape.Cone, 90f, 0f)]
    public void AConeThrowsWithinItsAngleOfTheEffectsUpAxisAtTheGivenSpeeds(EmitterShape shape, float angle, float tiltX)
    {
        var effect = Spawn(e =>
        {
            e.BurstCount = 200;
            // Kept level with BurstCount, since the capacity would cut a larger burst.
            e.MaxParticles = 200;
            e.Shape = shape;
            e.ConeAngle = angle;
            e.StartSpeedMin = 2f;
            e.StartSpeedMax = 4f;
        });
        // The awake burst flew along the untilted axis; Play replaces it after the turn.
        effect.Transform.Rotation = Rotations.Euler(tiltX, 0f, 0f);
        effect.Play();
        var axis = effect.Transform.Up;

        foreach (var p in effect.Particles)
        {
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            // Dividing by the speed, just checked to be near 2 or more, gives a unit vector, so
            // the dot product is the cosine of the angle to the axis. A smaller angle has a larger
            // cosine: for 20 degrees it must be at least about 0.94.
            var cos = Vector3.Dot(p.Velocity / speed, axis);
            Assert.True(cos >= MathF.Cos(angle * Rotations.Deg2Rad) - 1e-4f, $"a particle left the cone (cos {cos})");
        }
    }

    [Fact]
    public void ASphereThrowsEveryWay()
    {
        var effect = Spawn(e =>
        {
            e.BurstCount = 200;
            e.MaxParticles = 200;
            e.Shape = EmitterShape.Sphere;
        });

        var down = 0;
        foreach (var p in effect.Particles)
        {
            down += p.Velocity.Y < 0f ? 1 : 0;
        }

        // An even spread sends about 100 of 200 down, with a standard deviation near 7. The band
        // of 40 either way is wide enough for chance, yet an upright cone, with none going down,
        // falls outside it.
        Assert.InRange(down, 60, 140);
    }

    [Fact]
    public void ParticlesStayWhereTheyFlewWhenTheEffectMoves()
    {
        var effect = Spawn(e => e.StartSpeedMin = e.StartSpeedMax = 0f);
        var before = effect.Particles[0].Position;

        effect.Transform.Position = new Vector3(5f, 0f, 0f);
        // With neither start speed nor gravity the particle has no motion of its own, so a change
        // in X could only come from following the effect.
        effect.Gravity = Vector3.Zero;
        _world.RunFrames(1, Frame);

        Assert.Equal(before.X, effect.Particles[0].Position.X, 4);
    }

    [Fact]
    public void ALoopingEffectBurstsEveryCycleUntilStoppedThenItsParticlesLiveOut()
    {
        // Life is longer than the cycle, so bursts overlap: those of 0 s and 0.5 s die at 0.75 s
        // and 1.25 s. The stop at 0.75 s comes before a third.
        var effect = Spawn(e =>
        {
            e.Loop = true;
            e.Duration = 0.5f;
            e.Lifetime = 0.75f;
        });

        _world.RunFrames(2, Frame); // a second burst at 0.5 s
        Assert.Equal(20, effect.ParticleCount);
        _world.RunFrames(1, Frame); // the first burst dies at 0.75 s
        Assert.Equal(10, effect.ParticleCount);

        effect.Stop();
        // IsPlaying falls at once, while IsAlive holds until the last particle is gone.
        Assert.False(effect.IsPlaying);
        Assert.True(effect.IsAlive);
        _world.RunFrames(1, Frame); // no burst at 1.0 s
        Assert.Equal(10, effect.ParticleCount);
        // Runs to 1.5 s, past the end of the second burst at 1.25 s.
        _world.RunFrames(2, Frame);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void ARateEmitsOverTheCycleOnly()
    {
        var effect = Spawn(e =>
        {
            e.BurstCount = 0;
            e.RatePerSecond = 8f;
            e.Duration = 1f;
            e.Lifetime = 10f;
        });

        // Two seconds, twice the cycle: 8 per second for 1 s gives 8, while emission running on
        // would give 16. The 10 s life keeps them all to be counted.
        _world.RunFrames(8, Frame);

        Assert.Equal(8, effect.ParticleCount);
    }

    [Fact]
    public void PlayStartsOverAndStopDoesNotClear()
    {
        var effect = Spawn();
        _world.RunFrames(1, Frame);
        effect.Emit(5);
        Assert.Equal(15, effect.ParticleCount);

        effect.Play();
        Assert.Equal(10, effect.ParticleCount);
        // An age of zero shows that these ten are a new burst and not a remainder of the fifteen.
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        effect.Stop();
        Assert.Equal(10, effect.ParticleCount);
        effect.Clear();
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void WhileGameTimeStandsStillParticlesHangInTheAir()
    {
        var effect = Spawn();
        _world.RunFrames(1, Frame);
        var before = effect.Particles.ToArray();

        // The ten frames still run; only the game time they carry is zero.
        _world.Time.TimeScale = 0f;
        _world.RunFrames(10, Frame);

        Assert.Equal(before, effect.Particles.ToArray());
    }

    [Fact]
    public void ADetachedEffectKeepsItsWorldPlaceAndOutlivesItsParent()
    {
        var parent = new SceneObject("Block");
        parent.Transform.Position = new Vector3(3f, 1f, -2f);
        _world.Scenes.ActiveScene.Add(parent);
        var effect = Template(e =>
        {
            e.PlayOnAwake = false;
            e.Lifetime = 2f;
        });
        effect.Transform.SetParent(parent.Transform, keepWorld: false);
        // Relative to the parent at (3, 1, -2), this puts the effect at (3, 1.5, -2), the place it
        // must keep below.
        effect.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        effect.Detach();
        effect.Play();
        // If a tie to the parent were left, the move would drag the effect along and the
        // deactivation would clear it.
        parent.Transform.Position = Vector3.Zero;
        parent.SetActive(false);
        _world.RunFrames(2, Frame);

        Assert.Null(effect.Transform.Parent);
        Assert.Contains(effect.SceneObject, _world.Scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(3f, 1.5f, -2f), effect.Transform.Position);
        Assert.True(effect.IsPlaying);
        Assert.Equal(10, effect.ParticleCount);
    }

    [Fact]
    public void DeactivatingAnEffectClearsIt()
    {
        var effect = Spawn();
        Assert.Contains(effect, _world.Get<RenderRegistry>().Effects);

        effect.SceneObject.SetActive(false);

        // Deactivation goes further than Stop, which lets the particles live out.
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
        Assert.DoesNotContain(effect, _world.Get<RenderRegistry>().Effects);
    }

    [Fact]
    public void PoolClonesCarryTheTemplatesSettingsAndPlayOnTheirOwn()
    {
        var template = Template(e =>
        {
            e.BurstCount = 7;
            e.MaxParticles = 12;
            e.Loop = true;
            e.Shape = EmitterShape.Sphere;
            e.Gravity = new Vector3(0f, -2f, 0f);
            e.StartColor = new Vector4(0.1f, 0.2f, 0.3f, 0.4f);
            // Keeps the clones empty until Play is called, so the counts at the end show which one
            // played.
            e.PlayOnAwake = false;
        });
        var pool = new SceneObject("Pool");
        _world.Scenes.ActiveScene.Add(pool);
        var clones = new List<ParticleEffect>();
        for (var i = 0; i < 3; i++)
        {
            var clone = Cloner.Instantiate(template, pool.Transform);
            clone.SceneObject.SetActive(false);
            clones.Add(clone);
        }

        clones[1].SceneObject.SetActive(true);
        clones[1].Play();

        var c = clones[1];
        Assert.Equal((7, 12, true, EmitterShape.Sphere, new Vector3(0f, -2f, 0f), new Vector4(0.1f, 0.2f, 0.3f, 0.4f)),
            (c.BurstCount, c.MaxParticles, c.Loop, c.Shape, c.Gravity, c.StartColor));
        Assert.Equal(7, c.ParticleCount);
        Assert.Equal(0, clones[0].ParticleCount);
        Assert.Equal(0, template.ParticleCount);
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        var effects = new List<ParticleEffect>();
        for (var i = 0; i < 5; i++)
        {
            effects.Add(Spawn(e =>
            {
                e.Loop = true;
                e.RatePerSecond = 20f;
                e.Duration = 0.5f;
                e.MaxParticles = 100;
            }));
        }
        // A warm-up of 2.5 s, five cycles, so that first-time costs fall before the measurement.
        _world.RunFrames(10, Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            _world.RunFrame(0.016f);
            if (i % 40 == 0)
            {
                effects[i % 5].Play();
            }
        }
        // Read before the asserts, so that what they allocate is not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Effects that had died out would allocate nothing either, so this shows there was work to
        // measure.
        Assert.True(effects[0].ParticleCount > 0);
        Assert.Equal(0, allocated);
    }
}
