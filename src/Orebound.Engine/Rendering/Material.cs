using System.Collections.Concurrent;

namespace Orebound.Engine.Rendering;

/// <summary>
/// The float properties a renderer's shader reads, by name. Each mesh renderer owns its instance (a clone copies it),
/// so animating one block's material leaves the others alone. The lit shader reads "_AO": 0 draws the surface as lit,
/// 1 makes it glow white.
/// </summary>
public sealed class Material
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The properties set so far; unset properties read as 0.</summary>
    public List<MaterialFloat> Floats = new();

    /// <summary>A number standing for <paramref name="name"/>, the same for the whole run: look it up once, use it per frame.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static n =>
        {
            lock (Names)
            {
                Names.Add(n);
                return Names.Count - 1;
            }
        });
    }

    public static string PropertyName(int id)
    {
        lock (Names)
        {
            if (id < 0 || id >= Names.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(id), id, "No material property has this number.");
            }
            return Names[id];
        }
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i >= 0)
        {
            Floats[i] = new MaterialFloat(name, value);
        }
        else
        {
            Floats.Add(new MaterialFloat(name, value));
        }
    }

    public void SetFloat(int id, float value) => SetFloat(PropertyName(id), value);

    public float GetFloat(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? Floats[i].Value : 0f;
    }

    public float GetFloat(int id) => GetFloat(PropertyName(id));

    public bool HasFloat(string name) => IndexOf(name) >= 0;

    private int IndexOf(string name)
    {
        for (var i = 0; i < Floats.Count; i++)
        {
            if (string.Equals(Floats[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
