using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Agents by where they stand, in square cells of <see cref="CellSize"/> kept in a hash table, so an agent finds its
/// neighbours without looking at every agent. An agent is re-filed only when it crosses into another cell; cells
/// once made are kept, so a level's agents walking about allocate nothing.
/// </summary>
internal sealed class AgentGrid
{
    public const float CellSize = 2f;

    private readonly Dictionary<long, List<NavAgent>> _cells = new();

    public static long KeyOf(Vector3 p) => Key((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Add(NavAgent agent, Vector3 position)
    {
        var key = KeyOf(position);
        if (!_cells.TryGetValue(key, out var list))
        {
            list = new List<NavAgent>(4);
            _cells.Add(key, list);
        }
        agent.GridKey = key;
        agent.GridIndex = list.Count;
        list.Add(agent);
    }

    public void Remove(NavAgent agent)
    {
        if (agent.GridIndex < 0 || !_cells.TryGetValue(agent.GridKey, out var list))
        {
            return;
        }
        var last = list[^1];
        list[agent.GridIndex] = last;
        last.GridIndex = agent.GridIndex;
        list.RemoveAt(list.Count - 1);
        agent.GridIndex = -1;
    }

    public void Move(NavAgent agent, Vector3 position)
    {
        if (agent.GridIndex >= 0 && KeyOf(position) == agent.GridKey)
        {
            return;
        }
        Remove(agent);
        Add(agent, position);
    }

    /// <summary>Calls <paramref name="visit"/> for every agent filed in a cell that the circle around <paramref name="center"/> touches.</summary>
    public void Near<TVisitor>(Vector3 center, float radius, ref TVisitor visit) where TVisitor : struct, IAgentVisitor
    {
        var x0 = (int)MathF.Floor((center.X - radius) / CellSize);
        var x1 = (int)MathF.Floor((center.X + radius) / CellSize);
        var z0 = (int)MathF.Floor((center.Z - radius) / CellSize);
        var z1 = (int)MathF.Floor((center.Z + radius) / CellSize);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        visit.Visit(list[i]);
                    }
                }
            }
        }
    }
}

/// <summary>What a neighbour search does with each agent it meets (a struct, so the search allocates nothing).</summary>
internal interface IAgentVisitor
{
    void Visit(NavAgent other);
}
