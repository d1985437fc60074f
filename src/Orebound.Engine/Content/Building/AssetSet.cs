namespace Orebound.Engine.Content.Building;

/// <summary>The shared assets of a content folder by name, in file order.</summary>
internal sealed class AssetSet
{
    private readonly Dictionary<string, SharedAsset> _byName = new(StringComparer.Ordinal);
    private readonly List<SharedAsset> _all = new();
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);

    public IReadOnlyList<SharedAsset> All => _all;
    public IEnumerable<string> Names => _byName.Keys;

    public SharedAsset? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True for an asset whose file exists but could not be read (already reported): references to it stay quiet.</summary>
    public bool IsBroken(string name) => _broken.Contains(name);

    public void MarkBroken(string name) => _broken.Add(name);

    public bool TryAdd(SharedAsset asset)
    {
        if (!_byName.TryAdd(asset.Name, asset))
        {
            return false;
        }
        _all.Add(asset);
        return true;
    }
}
