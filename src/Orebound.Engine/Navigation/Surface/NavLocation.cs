namespace Orebound.Engine.Navigation;

/// <summary>A cell of a surface with its column: where on the mesh something stands.</summary>
internal struct NavLocation
{
    public int Cell, X, Z;

    public static readonly NavLocation None = new() { Cell = -1 };

    public readonly bool IsValid => Cell >= 0;
}
