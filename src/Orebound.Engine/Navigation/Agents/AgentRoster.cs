namespace Orebound.Engine.Navigation;

/// <summary>
/// The navigation world's agents: every enabled one, the awake ones (moving, turning, being pushed, or moved from
/// outside), and the queue of paths to find. Only awake agents are stepped, so standing agents cost nothing a frame.
/// </summary>
internal sealed class AgentRoster
{
    private readonly NavigationWorld _navigation;
    private readonly List<NavAgent> _all = new();
    private readonly List<NavAgent> _awake = new();
    private readonly Queue<NavAgent> _pathQueue = new();
    private readonly Queue<NavAgent> _refreshQueue = new();
    private readonly Queue<NavAgent> _moves = new();

    /// <summary>Agents moved onto a rebuilt mesh per frame (the rest walk on the old one until their turn).</summary>
    public const int MovesPerFrame = 8;

    public AgentRoster(NavigationWorld navigation) => _navigation = navigation;

    public NavigationWorld Navigation => _navigation;

    public AgentGrid Grid { get; } = new();

    public int Count => _all.Count;

    public int AwakeCount => _awake.Count;

    public int PendingPaths => _pathQueue.Count + _refreshQueue.Count;

    private int _nextSerial;

    /// <summary>The largest radius of the agents seen, so a neighbour search reaches every agent that can touch.</summary>
    public float MaxRadius { get; private set; }

    /// <summary>True when an agent stands on <paramref name="data"/>.</summary>
    public bool AnyOn(NavMeshData data)
    {
        foreach (var agent in _all)
        {
            if (agent.Data == data)
            {
                return true;
            }
        }
        return false;
    }

    public void Add(NavAgent agent)
    {
        if (agent.Serial == 0)
        {
            agent.Serial = ++_nextSerial;
        }
        MaxRadius = MathF.Max(MaxRadius, agent.Radius);
        agent.RosterIndex = _all.Count;
        _all.Add(agent);
        Grid.Add(agent, agent.Transform.Position);
        Wake(agent);
    }

    public void Remove(NavAgent agent)
    {
        if (agent.RosterIndex < 0)
        {
            return;
        }
        SwapRemove(_all, agent.RosterIndex, static (a, i) => a.RosterIndex = i);
        agent.RosterIndex = -1;
        Sleep(agent);
        Grid.Remove(agent);
    }

    public void Wake(NavAgent agent)
    {
        if (agent.AwakeIndex >= 0 || agent.RosterIndex < 0)
        {
            return;
        }
        agent.AwakeIndex = _awake.Count;
        _awake.Add(agent);
    }

    public void Sleep(NavAgent agent)
    {
        if (agent.AwakeIndex < 0)
        {
            return;
        }
        SwapRemove(_awake, agent.AwakeIndex, static (a, i) => a.AwakeIndex = i);
        agent.AwakeIndex = -1;
    }

    /// <summary>Queues a path search: a new destination, or (<paramref name="refresh"/>) the same one over a changed mesh.</summary>
    public void RequestPath(NavAgent agent, bool refresh) => (refresh ? _refreshQueue : _pathQueue).Enqueue(agent);

    /// <summary>
    /// A mesh was added, removed or swapped (<paramref name="data"/>, or null for any): agents look where they stand
    /// again. Walking agents do so in their next step; standing ones when next asked anything.
    /// </summary>
    public void MeshesChanged(NavMeshData? data)
    {
        foreach (var agent in _all)
        {
            if (data == null || agent.Data == null)
            {
                agent.MeshChanged();
                Wake(agent);
            }
            else if (agent.Data == data)
            {
                agent.MeshSwapped();
                _moves.Enqueue(agent);
            }
        }
    }

    /// <summary>
    /// Finds the queued paths, first asked first served: for new destinations at most <paramref name="budget"/>;
    /// then one path refreshed after a change of the mesh (the agent walks its old path meanwhile).
    /// </summary>
    public void FindPaths(int budget)
    {
        while (budget > 0 && _pathQueue.Count > 0)
        {
            var agent = _pathQueue.Dequeue();
            agent.QueuedUrgent = false;
            if (agent.RosterIndex >= 0 && agent.FindQueuedPath())
            {
                budget--;
            }
        }
        while (_refreshQueue.Count > 0)
        {
            var agent = _refreshQueue.Dequeue();
            agent.QueuedRefresh = false;
            if (agent.RosterIndex >= 0 && agent.FindQueuedPath())
            {
                break;
            }
        }
    }

    public void Step(float deltaTime)
    {
        for (var moved = 0; moved < MovesPerFrame && _moves.Count > 0; moved++)
        {
            _moves.Dequeue().MoveOntoRebuiltMesh();
        }
        if (deltaTime <= 0f)
        {
            return;
        }
        // Agents fall asleep (leave the list) and wake others (join its end) as they go.
        var i = 0;
        while (i < _awake.Count)
        {
            var agent = _awake[i];
            if (!agent.Advance(deltaTime))
            {
                Sleep(agent);
                if (i < _awake.Count && _awake[i] != agent)
                {
                    continue; // the last agent moved into this place and has not stepped yet
                }
            }
            i++;
        }
    }

    private static void SwapRemove(List<NavAgent> list, int index, Action<NavAgent, int> setIndex)
    {
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }
}
