namespace Orebound.Engine.Content;

/// <summary>
/// Names of the 32 physics layers, so scene data can write "Blocks" instead of 9. The content folder's
/// "layers.json" gives the table; without it only layer 0, "Default", has a name.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal);

    public LayerNames(IEnumerable<KeyValuePair<string, int>> names)
    {
        foreach (var (name, layer) in names)
        {
            if (layer is < 0 or >= Count)
            {
                throw new ArgumentOutOfRangeException(nameof(names), layer, $"Layer '{name}' must be from 0 to {Count - 1}.");
            }
            if (_names[layer] != null || !_layers.TryAdd(name, layer))
            {
                throw new ArgumentException($"Layer '{name}' ({layer}) is named twice.", nameof(names));
            }
            _names[layer] = name;
        }
    }

    public static LayerNames Default { get; } = new(new[] { KeyValuePair.Create("Default", 0) });

    public IEnumerable<string> Names => _layers.Keys;

    public string? NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : null;

    public bool TryGetLayer(string name, out int layer) => _layers.TryGetValue(name, out layer);
}
