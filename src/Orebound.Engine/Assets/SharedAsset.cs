namespace Orebound.Engine;

/// <summary>
/// A shared data asset: configuration or state that several components read and write. It lives for the whole
/// run, keeps its contents across scene loads, and is enabled once, when loaded, to reset its run-time state.
/// </summary>
public abstract class SharedAsset
{
    /// <summary>The asset's name, unique among the loaded assets (the scene data's id for it).</summary>
    public string Name { get; set; } = "";

    public bool IsLoaded { get; internal set; }

    /// <summary>The reset step, run once when the asset is loaded.</summary>
    protected internal virtual void OnEnable() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
