using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Agents by where they stand, in square cells of <see cref="CellSize"/>: a hash table from each occupied cell to
/// the first agent in it, the agents of a cell chained through themselves. An agent finds its neighbours without
/// looking at every agent, is re-filed only when it crosses into another cell, and walking about allocates nothing
/// once the table has room for the cells agents stand in.
/// </summary>
internal sealed class AgentGrid
{
    public const float CellSize = 2f;

    private readonly Dictionary<long, NavAgent> _heads = new();

    /// <summary>Cells with an agent in them.</summary>
    public int CellCount => _heads.Count;

    public static long KeyOf(Vector3 p) => Key((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Add(NavAgent agent, Vector3 position)
    {
        var key = KeyOf(position);
        agent.GridKey = key;
        agent.GridPrevious = null;
        agent.GridNext = _heads.TryGetValue(key, out var head) ? head : null;
        if (head != null)
        {
            head.GridPrevious = agent;
        }
        _heads[key] = agent;
        agent.InGrid = true;
    }

    public void Remove(NavAgent agent)
    {
        if (!agent.InGrid)
        {
            return;
        }
        if (agent.GridPrevious != null)
        {
            agent.GridPrevious.GridNext = agent.GridNext;
        }
        else if (agent.GridNext != null)
        {
            _heads[agent.GridKey] = agent.GridNext;
        }
        else
        {
            _heads.Remove(agent.GridKey);
        }
        if (agent.GridNext != null)
        {
            agent.GridNext.GridPrevious = agent.GridPrevious;
        }
        agent.GridPrevious = agent.GridNext = null;
        agent.InGrid = false;
    }

    public void Move(NavAgent agent, Vector3 position)
    {
        if (agent.InGrid && KeyOf(position) == agent.GridKey)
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
                if (_heads.TryGetValue(Key(x, z), out var agent))
                {
                    for (; agent != null; agent = agent.GridNext)
                    {
                        visit.Visit(agent);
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
