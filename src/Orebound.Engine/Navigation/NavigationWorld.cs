using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// The world's navigation: the build settings per agent type, area costs, the meshes agents walk on, the asynchronous
/// updates in flight and the agents themselves. Once a frame (the background poll) it swaps in finished updates,
/// finds the paths agents asked for (a few per frame) and moves the agents that are moving. Main thread only,
/// except the builds it hands to background work.
/// </summary>
public sealed partial class NavigationWorld : IWorldService<NavigationWorld>, IWorldSystem, IDisposable
{
    int IWorldSystem.Order => SystemOrder.Navigation;

    private readonly World _world;
    private readonly Dictionary<int, NavMeshBuildSettings> _settings = new();
    private readonly float[] _areaCost = new float[NavAreas.Count];
    private readonly List<Registration> _registered = new();
    private int _nextId = 1;

    private readonly record struct Registration(int Id, NavMeshData Data);

    public NavigationWorld(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Array.Fill(_areaCost, 1f);
        Agents = new AgentRoster(this);
    }

    static NavigationWorld IWorldService<NavigationWorld>.Create(World world) => new(world);

    internal AgentRoster Agents { get; }

    /// <summary>Counts changes of what agents walk on (meshes added, removed or swapped).</summary>
    internal int Version { get; private set; }

    /// <summary>Meshes registered now.</summary>
    public int RegisteredCount => _registered.Count;

    /// <summary>
    /// Path searches made for agents per frame at most; the rest wait for the next frame, so a wave asking at once
    /// spreads over a few frames. A count, not a time: how many paths a frame finds must not depend on the
    /// machine's speed, or a replay would walk its bots differently.
    /// </summary>
    public int MaxPathSearchesPerFrame { get; set; } = 8;

    // ---- Settings and costs. ----

    /// <summary>Sets the build settings of their agent type; impossible values are replaced, with a warning naming <paramref name="origin"/>.</summary>
    public void SetSettings(NavMeshBuildSettings settings, string? origin = null)
    {
        var sane = settings.Sanitized(out var problem);
        if (problem != null)
        {
            _world.Log.Warning($"Navigation: {origin ?? "settings"} for agent type {settings.AgentTypeID}: {problem}; the defaults are used for those.");
        }
        _settings[settings.AgentTypeID] = sane;
    }

    /// <summary>The build settings of an agent type; the defaults for a type nobody described.</summary>
    public NavMeshBuildSettings GetSettingsByID(int agentTypeId)
        => _settings.TryGetValue(agentTypeId, out var s) ? s : NavMeshBuildSettings.Default(agentTypeId);

    /// <summary>Sets the cost of walking a unit on <paramref name="area"/>; costs below 1 count as 1.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if (!NavAreas.IsValid(area))
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0 to 31.");
        }
        _areaCost[area] = float.IsFinite(cost) ? MathF.Max(1f, cost) : 1f;
    }

    public float GetAreaCost(int area) => NavAreas.IsValid(area) ? _areaCost[area] : 1f;

    internal ReadOnlySpan<float> AreaCosts => _areaCost;

    // ---- The registered meshes. ----

    public NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = _nextId++;
        _registered.Add(new Registration(id, data));
        Changed();
        return new NavMeshDataInstance(this, id);
    }

    public void RemoveAllNavMeshData()
    {
        if (_registered.Count == 0)
        {
            return;
        }
        _registered.Clear();
        Changed();
    }

    internal void Remove(int id)
    {
        for (var i = 0; i < _registered.Count; i++)
        {
            if (_registered[i].Id == id)
            {
                _registered.RemoveAt(i);
                Changed();
                return;
            }
        }
    }

    internal bool IsRegistered(int id)
    {
        foreach (var r in _registered)
        {
            if (r.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    internal NavMeshData? DataOf(int id)
    {
        foreach (var r in _registered)
        {
            if (r.Id == id)
            {
                return r.Data;
            }
        }
        return null;
    }

    private void Changed()
    {
        Version++;
        Agents.MeshesChanged(null);
    }

    // ---- The frame. ----

    void IWorldSystem.OnPoll(World world)
    {
        PollUpdates();
        Agents.FindPaths(MaxPathSearchesPerFrame);
        Agents.Step(world.Time.DeltaTime);
    }

    internal World World => _world;
}
