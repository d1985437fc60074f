namespace Orebound.Engine.Animation;

/// <summary>
/// One animator's parameter values, looked up by name. A name the controller does not have, or a value of the
/// wrong type, is ignored with one warning per name.
/// </summary>
internal sealed class AnimatorParameterSet
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private float[] _values = Array.Empty<float>();

    public int Count => _values.Length;

    /// <summary>Takes the controller's parameters at their defaults; forgets earlier values and warnings.</summary>
    public void Reset(List<AnimatorParameter> parameters, string owner)
    {
        _index.Clear();
        _warned.Clear();
        var types = new List<AnimatorParameterType>(parameters.Count);
        var values = new List<float>(parameters.Count);
        foreach (var p in parameters)
        {
            if (string.IsNullOrEmpty(p.Name) || _index.ContainsKey(p.Name))
            {
                Warn(p.Name, $"Animator on '{owner}': parameter '{p.Name}' is unnamed or named twice; the first one counts");
                continue;
            }
            _index.Add(p.Name, values.Count);
            types.Add(p.Type);
            values.Add(p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            });
        }
        _types = types.ToArray();
        _values = values.ToArray();
    }

    /// <summary>The parameter's slot, or -1 (with the name's one warning) when there is none of that type.</summary>
    public int Find(string name, AnimatorParameterType type, string owner)
    {
        if (!_index.TryGetValue(name, out var i))
        {
            Warn(name, $"Animator on '{owner}': no parameter '{name}'");
            return -1;
        }
        if (_types[i] != type)
        {
            Warn(name, $"Animator on '{owner}': parameter '{name}' is a {_types[i]}, not a {type}");
            return -1;
        }
        return i;
    }

    /// <summary>Like <see cref="Find"/>, but accepts a trigger where a bool is asked for.</summary>
    public int FindBoolOrTrigger(string name, string owner)
    {
        if (_index.TryGetValue(name, out var i) && _types[i] == AnimatorParameterType.Trigger)
        {
            return i;
        }
        return Find(name, AnimatorParameterType.Bool, owner);
    }

    public AnimatorParameterType TypeAt(int slot) => _types[slot];

    public float this[int slot]
    {
        get => _values[slot];
        set => _values[slot] = value;
    }

    /// <summary>Warns once per name (the first problem with a name is the one reported).</summary>
    public void Warn(string name, string message)
    {
        if (_warned.Add(name ?? ""))
        {
            World.CurrentOrNull?.Log.Warning(message);
        }
    }
}
