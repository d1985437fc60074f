/*
 * Builds a primitive shape's mesh in native memory, uploads it through Raylib and owns it until
 * Dispose. Upload is the only way to get an instance, so each one holds a mesh that has been
 * through the upload. The vertex array id and index count are what an instanced draw needs from
 * it.
 */
using System.Numerics;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>One primitive shape's mesh on the graphics card.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    /// <summary>
    /// Guards against a second unload: _mesh keeps its old pointers and ids after Dispose, and
    /// freeing them twice would corrupt memory.
    /// </summary>
    private bool _disposed;

    private GpuMesh(Mesh mesh) => _mesh = mesh;

    public uint VertexArrayId => _mesh.VaoId;
    public int IndexCount => _mesh.TriangleCount * 3;

    /// <summary>The mesh as Raylib holds it.</summary>
    public Mesh Mesh => _mesh;

    public static GpuMesh Upload(PrimitiveShape shape)
    {
        var geometry = MeshGeometry.For(shape);
        var vertexCount = geometry.Positions.Count;
        var mesh = new Mesh(vertexCount, geometry.TriangleCount);
        // Raylib frees these buffers itself when the mesh is unloaded, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(geometry.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < vertexCount; i++)
        {
            Write(mesh.Vertices, i, geometry.Positions[i]);
            Write(mesh.Normals, i, geometry.Normals[i]);
            // The shapes carry no texture mapping, but memory from the allocator is written
            // explicitly so that every vertex has a defined coordinate.
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[i * 2 + 1] = 0f;
        }
        for (var i = 0; i < geometry.Indices.Count; i++)
        {
            mesh.Indices[i] = geometry.Indices[i];
        }
        // This fills in the vertex array id on the local struct, so the copy into GpuMesh must
        // come after it; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh);
    }

    private static void Write(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}
