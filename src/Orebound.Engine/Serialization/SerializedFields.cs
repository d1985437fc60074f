using System.Collections.Concurrent;
using System.Reflection;

namespace Orebound.Engine.Serialization;

/// <summary>
/// The serialized fields of a type, in declaration order (base class first): public instance fields and those
/// marked <see cref="SerializeFieldAttribute"/>, minus constant, read-only and [NonSerialized] ones. The scene
/// data, cloning and the JSON records all use this one list, looked up once per type.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Build);

    private static FieldInfo[] Build(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(SharedAsset); t = t.BaseType)
        {
            chain.Push(t);
        }
        var result = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var t = chain.Pop();
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsSerialized)
                .OrderBy(f => f.MetadataToken);
            result.AddRange(fields);
        }
        return result.ToArray();
    }

    private static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
        {
            return false;
        }
        if (f.Name.Contains('<', StringComparison.Ordinal))
        {
            return false; // compiler-made backing fields
        }
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }
}
