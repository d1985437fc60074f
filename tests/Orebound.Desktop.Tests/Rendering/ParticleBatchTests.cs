/*
 * Checks how a particle batch gathers the particles of a world's effects for one camera: their
 * order, culling, the skipping of invisible ones, and allocation. Each test builds its own Setup,
 * adds effects to its world, calls Collect and then reads the batch's instances or counts. Effects
 * burst as they are added, so a test can collect without running a world frame first; only the
 * allocation test advances the world. Collecting again on the same batch replaces the previous
 * result.
 */
using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Desktop.Tests.Rendering;

public class ParticleBatchTests
{
    /// <summary>A camera at the origin looking along +Z, and effects whose particles stay where they are emitted.</summary>
    private sealed class Setup : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Camera Camera;
        public readonly ParticleBatch Batch = new();

        public Setup()
        {
            World.World.Screen.SetSize(1280, 720);
            var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            Camera = cameraObject.AddComponent<Camera>();
            World.Add(cameraObject);
        }

        /// <summary>
        /// Zero speed and gravity hold the particles at the given position, and equal start and end
        /// values keep colour and size constant as they age, so tests can compare exact numbers.
        /// The values must be set before the object joins the world, because the burst is emitted
        /// at that moment.
        /// </summary>
        public ParticleEffect Effect(Vector3 position, int count, Vector4 color, float size)
        {
            var obj = new SceneObject("Effect");
            obj.Transform.Position = position;
            var effect = obj.AddComponent<ParticleEffect>();
            effect.MaxParticles = count;
            effect.BurstCount = count;
            effect.StartSpeedMin = 0f;
            effect.StartSpeedMax = 0f;
            effect.Gravity = Vector3.Zero;
            effect.Lifetime = 100f;
            effect.StartColor = color;
            effect.EndColor = color;
            effect.StartSize = size;
            effect.EndSize = size;
            World.Add(obj); // plays on enabling: the burst is in the air at once
            return effect;
        }

        /// <summary>
        /// Takes the frustum, position and forward direction from the camera as it is now; call it
        /// again after changing effects, since the batch's counts don't follow by themselves.
        /// </summary>
        public void Collect()
        {
            var t = Camera.Transform;
            Batch.Collect(World.World.Get<RenderRegistry>().Effects, Frustum.FromViewProjection(Camera.ViewProjectionMatrix), t.Position, t.Forward);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Particles_of_every_live_effect_are_gathered_farthest_first_with_their_colour_and_size()
    {
        using var s = new Setup();
        // Depths are added as 5, 20, 10, so neither the order of adding nor its reverse gives the
        // expected 20, 10, 5.
        s.Effect(new Vector3(0f, 0f, 5f), 3, new Vector4(1f, 0f, 0f, 1f), 0.1f);
        s.Effect(new Vector3(1f, 0f, 20f), 2, new Vector4(0f, 1f, 0f, 0.5f), 0.4f);
        s.Effect(new Vector3(-1f, 1f, 10f), 4, new Vector4(0f, 0f, 1f, 1f), 0.2f);

        s.Collect();

        var instances = s.Batch.Instances.ToArray();
        Assert.Equal(9, instances.Length);
        Assert.Equal(0, s.Batch.CulledCount);
        // Each entry is position with size in W, colour, and the number of consecutive instances:
        // indexes 0-1, 2-5 and 6-8. Particles of one effect are identical, so their order among
        // themselves doesn't matter.
        var expected = new[]
        {
            (new Vector4(1f, 0f, 20f, 0.4f), new Vector4(0f, 1f, 0f, 0.5f), 2),
            (new Vector4(-1f, 1f, 10f, 0.2f), new Vector4(0f, 0f, 1f, 1f), 4),
            (new Vector4(0f, 0f, 5f, 0.1f), new Vector4(1f, 0f, 0f, 1f), 3),
        };
        var index = 0;
        foreach (var (positionSize, color, count) in expected)
        {
            for (var i = 0; i < count; i++, index++)
            {
                Assert.Equal(positionSize, instances[index].PositionSize);
                Assert.Equal(color, instances[index].Color);
            }
        }
    }

    [Fact]
    public void Particles_the_camera_cannot_see_are_left_out_and_counted()
    {
        using var s = new Setup();
        s.Effect(new Vector3(0f, 0f, 8f), 5, Vector4.One, 0.2f);
        s.Effect(new Vector3(0f, 0f, -8f), 3, Vector4.One, 0.2f); // behind the camera
        s.Effect(new Vector3(200f, 0f, 8f), 2, Vector4.One, 0.2f); // far off to the side
        s.Effect(new Vector3(0f, 0f, 5000f), 1, Vector4.One, 0.2f); // past the far plane

        s.Collect();

        Assert.Equal(5, s.Batch.Count);
        // Counts particles, not effects: 3 behind, 2 to the side and 1 too far make 6.
        Assert.Equal(6, s.Batch.CulledCount);
        foreach (var p in s.Batch.Instances)
        {
            // Depth 8 rules out the groups at -8 and 5000; the group at the side shares that
            // depth, so the count of 5 tells it apart.
            Assert.Equal(8f, p.PositionSize.Z);
        }
    }

    [Theory]
    [InlineData(1f, 0.2f, 4)]
    [InlineData(0f, 0.2f, 0)] // faded out
    [InlineData(1f, 0f, 0)] // shrunk to nothing
    public void Particles_with_no_colour_or_no_size_are_not_drawn(float alpha, float size, int drawn)
    {
        using var s = new Setup();
        s.Effect(new Vector3(0f, 0f, 6f), 4, new Vector4(1f, 1f, 1f, alpha), size);
        s.Collect();
        Assert.Equal(drawn, s.Batch.Count);
    }

    [Fact]
    public void Deactivated_effects_drop_out_of_the_next_frame()
    {
        using var s = new Setup();
        var kept = s.Effect(new Vector3(0f, 0f, 6f), 4, Vector4.One, 0.2f);
        var gone = s.Effect(new Vector3(0f, 0f, 7f), 3, Vector4.One, 0.2f);
        s.Collect();
        Assert.Equal(7, s.Batch.Count);

        // No world frame runs between the two collections, so deactivating alone must take the 3
        // particles out, leaving 4 of 7.
        gone.SceneObject.SetActive(false);
        s.Collect();

        Assert.Equal(kept.ParticleCount, s.Batch.Count);
    }

    [Fact]
    public void A_steady_stream_of_particles_is_gathered_without_allocating()
    {
        using var s = new Setup();
        // More particles than the batch starts with, so it grows during the warm-up and never after.
        for (var i = 0; i < 3; i++)
        {
            var effect = s.Effect(new Vector3(i - 1f, 0f, 10f), 400, Vector4.One, 0.2f);
            effect.Loop = true;
            effect.Duration = 0.25f;
            effect.Lifetime = 0.5f;
            effect.StartSpeedMin = 1f;
            effect.StartSpeedMax = 3f;
            effect.RatePerSecond = 400f;
        }
        // One simulated second, which spans four durations and two lifetimes, lets the batch reach
        // its working size before anything is measured.
        for (var frame = 0; frame < 60; frame++)
        {
            s.World.World.RunFrame(1f / 60f);
            s.Collect();
        }
        Assert.True(s.Batch.Count > 256, $"enough particles to have grown the batch: {s.Batch.Count}");

        long allocated = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            s.World.World.RunFrame(1f / 60f);
            // Measured around Collect alone, so what the world's frame allocates isn't counted;
            // the counter is per thread, which keeps other threads' work out too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Collect();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
