/*
 * Load adds each asset to a load-order list and a case-sensitive name index, which the lookups
 * read. A taken name throws before either changes. Nothing is removed.
 */
namespace Orebound.Engine.Assets;

/// <summary>Every shared data asset loaded in this run, in load order.</summary>
public sealed class AssetRegistry
{
    private readonly World _world;
    private readonly List<SharedAsset> _assets = new();
    private readonly Dictionary<string, SharedAsset> _byName = new(StringComparer.Ordinal);

    internal AssetRegistry(World world) => _world = world;

    public IReadOnlyList<SharedAsset> All => _assets;

    /// <summary>Loads an asset: registers it and runs its reset step. Loading the same asset again does nothing.</summary>
    public T Load<T>(T asset) where T : SharedAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.IsLoaded)
        {
            return asset;
        }
        if (string.IsNullOrEmpty(asset.Name))
        {
            // The count before adding: with two assets loaded, an unnamed AudioClip becomes
            // "AudioClip#2".
            asset.Name = $"{asset.GetType().Name}#{_assets.Count}";
        }
        if (_byName.ContainsKey(asset.Name))
        {
            throw new InvalidOperationException($"A shared asset named '{asset.Name}' is already loaded.");
        }
        _assets.Add(asset);
        _byName.Add(asset.Name, asset);
        // Set before OnEnable, so a nested Load of this asset returns at once.
        asset.IsLoaded = true;
        try
        {
            asset.OnEnable();
        }
        catch (Exception e)
        {
            // A failed reset is only logged: the asset stays registered, and loading it again
            // won't retry.
            _world.Log.Error($"{asset.GetType().Name}.OnEnable of '{asset.Name}' failed: {e}");
        }
        return asset;
    }

    public SharedAsset? Find(string name) => _byName.GetValueOrDefault(name);

    public T? Find<T>(string name) where T : SharedAsset => Find(name) as T;

    /// <summary>
    /// Evaluated lazily: a Load during enumeration makes the next step throw.
    /// </summary>
    public IEnumerable<T> OfType<T>() => _assets.OfType<T>();
}
