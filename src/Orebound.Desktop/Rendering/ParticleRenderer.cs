using System.Numerics;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws the particles of every live effect after the scene's shapes: camera-facing dots, blended over what is
/// behind them, farthest first, hidden by solid shapes in front but never hiding anything themselves (no depth
/// writes). One instanced draw call for all of them; the buffers are kept between frames.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int GlFloat = 0x1406;

    // Compiled by the level's shader warm-up, or at the first particles drawn.
    private ParticleShader? _shader;
    private readonly GpuMesh _quad = GpuMesh.Upload(PrimitiveShape.Plane);
    private readonly ParticleBatch _batch = new();
    private uint _buffer;
    private int _bufferCapacity;

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnCount => _batch.Count;

    /// <summary>True once the particle shader is compiled.</summary>
    public bool IsPrepared => _shader != null;

    /// <summary>Compiles the particle shader now, if it is not yet.</summary>
    public void Prepare() => _shader ??= new ParticleShader();

    /// <summary>Particles skipped in the last frame because the camera could not see them.</summary>
    public int CulledCount => _batch.CulledCount;

    /// <summary>Draws the particles seen by <paramref name="camera"/>; expects depth testing on. Returns the draw calls made.</summary>
    public int Draw(IReadOnlyList<ParticleEffect> effects, Camera camera, Matrix4x4 viewProjection, in Frustum frustum)
    {
        var transform = camera.Transform;
        _batch.Collect(effects, frustum, transform.Position, transform.Forward);
        if (_batch.Count == 0)
        {
            return 0;
        }
        Prepare();
        var shader = _shader!;
        Upload();
        Rlgl.DisableDepthMask();
        // Quads face the camera whichever way round their corners come out.
        Rlgl.DisableBackfaceCulling();
        shader.Begin(viewProjection, transform.Right, transform.Up);
        Rlgl.EnableVertexArray(_quad.VertexArrayId);
        Rlgl.EnableVertexBuffer(_buffer);
        Bind(shader.InstancePositionSizeLocation, 0);
        Bind(shader.InstanceColorLocation, 16);
        Rlgl.DrawVertexArrayElementsInstanced(0, _quad.IndexCount, null, _batch.Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        ParticleShader.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return 1;
    }

    private void Upload()
    {
        var instances = _batch.Buffer;
        fixed (ParticleInstance* data = instances)
        {
            if (_buffer == 0 || _bufferCapacity < _batch.Count)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }
                _bufferCapacity = instances.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferCapacity * ParticleInstance.Size, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, _batch.Count * ParticleInstance.Size, 0);
            }
        }
    }

    private static void Bind(int location, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, ParticleInstance.Size, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
        _quad.Dispose();
        _shader?.Dispose();
    }
}
