namespace Orebound.Engine.Navigation;

/// <summary>
/// A per-object change to source collection: every collider on <see cref="Root"/> or below it is left out
/// (<see cref="IgnoreFromBuild"/>) or gets <see cref="Area"/> instead of the default area (<see cref="OverrideArea"/>).
/// </summary>
public struct NavMeshBuildMarkup
{
    public Transform? Root;
    public bool OverrideArea;
    public int Area;
    public bool IgnoreFromBuild;

    internal readonly bool Covers(Transform transform) => Root != null && (transform == Root || transform.IsChildOf(Root));
}
