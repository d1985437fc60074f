namespace Orebound.Engine.Navigation;

/// <summary>
/// Area types of the navigation mesh, 0 to 31. A source's area goes to the surface on top of it: agents walk on
/// every area but <see cref="NotWalkable"/>, at the cost the navigation world gives each area.
/// </summary>
public static class NavAreas
{
    public const int Count = 32;

    /// <summary>Ordinary ground; cost 1.</summary>
    public const int Walkable = 0;

    /// <summary>A blocked area: its surface is left out of the mesh, though its source still blocks what is under it.</summary>
    public const int NotWalkable = 1;

    /// <summary>Walkable, usually given a higher cost (gaps, rubble).</summary>
    public const int Jump = 2;

    /// <summary>Every area: the default of an agent's area mask.</summary>
    public const int AllAreas = -1;

    internal static bool IsValid(int area) => (uint)area < Count;
}
