namespace Orebound.Engine.Navigation;

/// <summary>
/// What a navigation mesh is built for: one agent type's size and reach, and the fineness of the grid the mesh
/// is made on. Obstacles are inflated by <see cref="AgentRadius"/>, so the mesh holds where the agent's centre may go.
/// </summary>
public struct NavMeshBuildSettings
{
    public const float DefaultAgentRadius = 0.5f;
    public const float DefaultAgentHeight = 2f;
    public const float DefaultAgentClimb = 0.4f;
    public const float DefaultAgentSlope = 45f;
    public const float DefaultVoxelSize = 0.25f;

    /// <summary>The agent type these settings are for; agents and meshes are matched by it.</summary>
    public int AgentTypeID;

    /// <summary>The agent's radius: how far the mesh keeps from walls and edges.</summary>
    public float AgentRadius;

    /// <summary>The headroom the agent needs: lower gaps are not walkable.</summary>
    public float AgentHeight;

    /// <summary>The highest step the agent walks up or down.</summary>
    public float AgentClimb;

    /// <summary>The steepest ground, in degrees, that is still walkable.</summary>
    public float AgentSlope;

    /// <summary>The edge of a grid cell of the build, in world units: smaller follows shapes closer and costs more.</summary>
    public float VoxelSize;

    public static NavMeshBuildSettings Default(int agentTypeId = 0) => new()
    {
        AgentTypeID = agentTypeId,
        AgentRadius = DefaultAgentRadius,
        AgentHeight = DefaultAgentHeight,
        AgentClimb = DefaultAgentClimb,
        AgentSlope = DefaultAgentSlope,
        VoxelSize = DefaultVoxelSize,
    };

    /// <summary>The settings with impossible values replaced by usable ones, and what was replaced.</summary>
    internal readonly NavMeshBuildSettings Sanitized(out string? problem)
    {
        problem = null;
        var s = this;
        if (!(s.AgentRadius >= 0f) || !float.IsFinite(s.AgentRadius))
        {
            problem = Note(problem, $"AgentRadius {AgentRadius} (must be 0 or more)");
            s.AgentRadius = DefaultAgentRadius;
        }
        if (!(s.AgentHeight > 0f) || !float.IsFinite(s.AgentHeight))
        {
            problem = Note(problem, $"AgentHeight {AgentHeight} (must be more than 0)");
            s.AgentHeight = DefaultAgentHeight;
        }
        if (!(s.AgentClimb >= 0f) || !float.IsFinite(s.AgentClimb))
        {
            problem = Note(problem, $"AgentClimb {AgentClimb} (must be 0 or more)");
            s.AgentClimb = DefaultAgentClimb;
        }
        if (!(s.AgentSlope >= 0f && s.AgentSlope < 90f))
        {
            problem = Note(problem, $"AgentSlope {AgentSlope} (must be from 0 up to 90 degrees)");
            s.AgentSlope = DefaultAgentSlope;
        }
        if (!(s.VoxelSize >= 0.01f) || !float.IsFinite(s.VoxelSize))
        {
            problem = Note(problem, $"VoxelSize {VoxelSize} (must be 0.01 or more)");
            s.VoxelSize = DefaultVoxelSize;
        }
        return s;
    }

    private static string Note(string? earlier, string what) => earlier == null ? what : earlier + ", " + what;

    public override readonly string ToString()
        => $"agent type {AgentTypeID}: radius {AgentRadius}, height {AgentHeight}, climb {AgentClimb}, slope {AgentSlope}°, voxel {VoxelSize}";
}
