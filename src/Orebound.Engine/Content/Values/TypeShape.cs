using System.Collections.Concurrent;
using System.Reflection;
using Orebound.Engine.Serialization;

namespace Orebound.Engine.Content.Values;

/// <summary>
/// One serialized field of a type, read and written through reflection: the scene data touches each field of a load
/// once, so compiling an accessor for it would cost far more than it saves.
/// </summary>
internal sealed class FieldSlot
{
    public FieldSlot(FieldInfo field, Func<object, object?> get, Action<object, object?> set)
    {
        Field = field;
        Get = get;
        Set = set;
    }

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public Type Type => Field.FieldType;
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>
/// What the scene data needs to know about a component, asset or record type: its serialized fields by name
/// and how to construct it. Built once per type and shared by every load.
/// </summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private readonly Dictionary<string, FieldSlot> _byName = new(StringComparer.Ordinal);
    private readonly Func<object>? _create;

    private TypeShape(Type type)
    {
        Type = type;
        var fields = SerializedFields.Of(type);
        var slots = new List<FieldSlot>(fields.Length);
        foreach (var f in fields)
        {
            // A derived class may hide a base field with one of the same name; the derived one wins.
            var slot = MakeSlot(type, f);
            _byName[f.Name] = slot;
            slots.Add(slot);
        }
        Fields = slots;
        _create = MakeConstructor(type);
    }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    public Type Type { get; }
    public IReadOnlyList<FieldSlot> Fields { get; }
    public IEnumerable<string> FieldNames => _byName.Keys;

    public FieldSlot? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance through the parameterless constructor.</summary>
    public object Create() => _create != null ? _create() : throw new InvalidOperationException($"{Type.Name} has no parameterless constructor.");

    private static Func<object>? MakeConstructor(Type type)
    {
        if (type.IsValueType)
        {
            return () => Activator.CreateInstance(type)!;
        }
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null || type.IsAbstract)
        {
            return null;
        }
        // A constructor's own fault is reported as it is, not wrapped by the reflection.
        return () => ctor.Invoke(BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }

    private static FieldSlot MakeSlot(Type owner, FieldInfo field) => new(field, field.GetValue, field.SetValue);
}
