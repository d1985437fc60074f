/*
 * Collects the frame's instances in a managed array, then copies them to a vertex buffer and draws
 * them all with one mesh. The order per frame is Clear, Add for each shape, then Draw, which
 * leaves the list as it was. Draw reads only attribute locations from the shader and does not
 * activate it, so the caller must have done so.
 */
using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The shapes of one kind to draw this frame, sent to the graphics card in one instanced draw call. The buffers on
/// both sides are kept from frame to frame and only grow.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;

    private InstanceData[] _instances = new InstanceData[256];
    private uint _buffer;
    private int _bufferCapacity;

    public int Count { get; private set; }

    /// <summary>The shapes added since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 color, float glow)
    {
        if (Count == _instances.Length)
        {
            // Doubling replaces the array, so a span taken from Instances earlier still looks at
            // the old one.
            Array.Resize(ref _instances, _instances.Length * 2);
        }
        // Clear leaves old values in the slots, so every field must be written here.
        ref var slot = ref _instances[Count++];
        slot.Model = model;
        slot.Color = color;
        slot.Params = new Vector4(glow, 0f, 0f, 0f);
    }

    public void Draw(GpuMesh mesh, LitShader shader)
    {
        if (Count == 0)
        {
            return;
        }
        fixed (InstanceData* data = _instances)
        {
            var bytes = Count * InstanceData.Size;
            if (_buffer == 0 || _bufferCapacity < Count)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }
                // The buffer is made as large as the array, not just Count: 300 shapes give 512
                // slots, or 49152 bytes, and later growth up to 512 needs no new buffer.
                _bufferCapacity = _instances.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferCapacity * InstanceData.Size, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
            }
        }

        Rlgl.EnableVertexArray(mesh.VertexArrayId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (var column = 0; column < 4; column++)
        {
            // A matrix attribute takes four consecutive locations, one per 16-byte column, at
            // offsets 0, 16, 32 and 48; colour and parameters follow at 64 and 80.
            Bind(shader.InstanceTransformLocation + column, column * 16);
        }
        Bind(shader.InstanceColorLocation, 64);
        Bind(shader.InstanceParamsLocation, 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Points one four-float attribute at the vertex buffer bound at that moment, so the mesh's
    /// vertex array and the instance buffer must be bound first. Divisor 1 advances it per instance
    /// instead of per vertex.
    /// </summary>
    private static void Bind(int location, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, InstanceData.Size, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }
}
