using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>The answer of <see cref="NavMesh.SamplePosition"/>: the nearest point of the mesh and how far it was.</summary>
public struct NavMeshHit
{
    public bool Hit;
    public Vector3 Position;
    public float Distance;

    /// <summary>The area type of the surface at <see cref="Position"/>.</summary>
    public int Area;
}
