namespace Orebound.Engine.Physics;

/// <summary>
/// The names of the 32 physics layers. The physics world starts with a table that names only layer 0 "Default";
/// a table loaded from the scene data (<see cref="Names"/>, index = layer number) replaces it when it is loaded.
/// </summary>
public sealed class PhysicsLayers : SharedAsset
{
    public const int Count = 32;
    public const string DefaultLayerName = "Default";

    /// <summary>Layer names by number; an empty or missing entry leaves that layer unnamed.</summary>
    public List<string> Names = new();

    private readonly string[] _byLayer = new string[Count];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public PhysicsLayers()
    {
        Array.Fill(_byLayer, "");
    }

    /// <summary>A table that names layer 0 "Default" and nothing else.</summary>
    public static PhysicsLayers CreateDefault()
    {
        var table = new PhysicsLayers { Name = "DefaultPhysicsLayers" };
        table.Names.Add(DefaultLayerName);
        table.Rebuild(null);
        return table;
    }

    /// <summary>The layer's name; empty when it has none or the number is outside 0..31.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _byLayer[layer] : "";

    /// <summary>The number of the layer with this name, or -1.</summary>
    public int NameToLayer(string layerName) => _byName.GetValueOrDefault(layerName ?? "", -1);

    /// <summary>Names a layer at run time (an empty name clears it); a name already used by another layer is refused.</summary>
    public void SetName(int layer, string layerName)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
        layerName ??= "";
        var holder = NameToLayer(layerName);
        if (layerName.Length > 0 && holder >= 0 && holder != layer)
        {
            throw new ArgumentException($"Layer name '{layerName}' is already used by layer {holder}.", nameof(layerName));
        }
        while (Names.Count <= layer)
        {
            Names.Add("");
        }
        Names[layer] = layerName;
        Rebuild(null);
    }

    /// <summary>Loaded from the scene data: checks the names and becomes the world's table.</summary>
    protected internal override void OnEnable()
    {
        var world = World.Current;
        Rebuild(world);
        world.Get<PhysicsWorld>().Layers = this;
    }

    private void Rebuild(World? reportTo)
    {
        Array.Fill(_byLayer, "");
        _byName.Clear();
        for (var layer = 0; layer < Names.Count; layer++)
        {
            var name = Names[layer] ?? "";
            if (name.Length == 0)
            {
                continue;
            }
            if (layer >= Count)
            {
                reportTo?.Log.Error($"Physics layers '{Name}': '{name}' is entry {layer}, but layers are numbered 0 to {Count - 1}; it is ignored.");
                continue;
            }
            if (_byName.TryGetValue(name, out var first))
            {
                reportTo?.Log.Error($"Physics layers '{Name}': the name '{name}' is given to layers {first} and {layer}; layer {layer} stays unnamed.");
                continue;
            }
            _byLayer[layer] = name;
            _byName.Add(name, layer);
        }
    }
}
