namespace Orebound.Engine.Navigation;

/// <summary>
/// One rectangle of the mesh: a block of grid cells, all of one area, each cell linked to its neighbours inside it,
/// so an agent can walk straight from any point of it to any other. Cells X0..X1-1 by Z0..Z1-1.
/// </summary>
internal struct NavRect
{
    public int X0, Z0, X1, Z1;
    public int Area;
    public int Component;
    public int PortalStart, PortalCount;

    /// <summary>The rectangle's span in its lowest-x, lowest-z cell; the others are reached by links from it.</summary>
    public int Seed;

    public float MinY, MaxY;
}

/// <summary>
/// A piece of a rectangle's side shared with a neighbour, through which a path passes. <see cref="Left"/> and
/// <see cref="Right"/> are its ends as seen by someone walking from the owner into <see cref="To"/>.
/// </summary>
internal struct NavPortal
{
    public int To;
    public System.Numerics.Vector3 Left, Right;
}
