using System.Numerics;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// This frame's visible particles of every live effect, ordered from the farthest to the nearest so that blending
/// them in order looks right. The arrays are kept from frame to frame and only grow.
/// </summary>
internal sealed class ParticleBatch
{
    private ParticleInstance[] _instances = new ParticleInstance[256];
    private float[] _keys = new float[256];

    public int Count { get; private set; }

    /// <summary>Particles skipped in the last collection because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    public ReadOnlySpan<ParticleInstance> Instances => new(_instances, 0, Count);

    /// <summary>For the upload: the whole array, of which the first <see cref="Count"/> are this frame's.</summary>
    public ParticleInstance[] Buffer => _instances;

    /// <summary>
    /// Gathers the particles of <paramref name="effects"/> that lie inside <paramref name="frustum"/> and can be
    /// seen (some colour, some size), sorted by their distance along the camera's view axis, farthest first.
    /// </summary>
    public void Collect(IReadOnlyList<ParticleEffect> effects, in Frustum frustum, Vector3 cameraPosition, Vector3 cameraForward)
    {
        Count = 0;
        CulledCount = 0;
        // Indexed, not foreach: an interface's enumerator would be allocated every frame.
        for (var e = 0; e < effects.Count; e++)
        {
            var particles = effects[e].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.W <= 0f)
                {
                    continue;
                }
                if (!frustum.Intersects(new BoundingSphere(p.Position, p.Size * 0.5f)))
                {
                    CulledCount++;
                    continue;
                }
                if (Count == _instances.Length)
                {
                    Array.Resize(ref _instances, _instances.Length * 2);
                    Array.Resize(ref _keys, _keys.Length * 2);
                }
                // Ascending keys put the farthest first.
                _keys[Count] = -Vector3.Dot(p.Position - cameraPosition, cameraForward);
                ref var slot = ref _instances[Count++];
                slot.PositionSize = new Vector4(p.Position, p.Size);
                slot.Color = p.Color;
            }
        }
        Array.Sort(_keys, _instances, 0, Count);
    }
}
