namespace Orebound.Engine.Navigation;

/// <summary>
/// The scene data's description of an agent type: loading it gives the navigation world the build settings for
/// <see cref="AgentTypeID"/>. Ids without an asset get <see cref="NavMeshBuildSettings.Default"/>.
/// </summary>
public sealed class NavMeshAgentType : SharedAsset
{
    public int AgentTypeID;
    public float AgentRadius = NavMeshBuildSettings.DefaultAgentRadius;
    public float AgentHeight = NavMeshBuildSettings.DefaultAgentHeight;
    public float AgentClimb = NavMeshBuildSettings.DefaultAgentClimb;
    public float AgentSlope = NavMeshBuildSettings.DefaultAgentSlope;
    public float VoxelSize = NavMeshBuildSettings.DefaultVoxelSize;

    public NavMeshBuildSettings Settings => new()
    {
        AgentTypeID = AgentTypeID,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        AgentClimb = AgentClimb,
        AgentSlope = AgentSlope,
        VoxelSize = VoxelSize,
    };

    protected internal override void OnEnable() => World.Current.Get<NavigationWorld>().SetSettings(Settings, Name);
}
