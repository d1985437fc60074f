using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests;

/// <summary>
/// No state of one run reaches the next through a static: every static field of the engine and the game either
/// cannot change, or is back at its starting value when a new world starts.
/// </summary>
public sealed class StaticsResetTests : TestWorld
{
    private static readonly Assembly[] Assemblies = [typeof(World).Assembly, typeof(global::Game.SaveLoadSystem.SaveManager).Assembly];

    /// <summary>Statics that are the running world itself, or the hook every reset hangs on.</summary>
    private static readonly HashSet<string> Kept = ["World._current", "World.Starting"];

    /// <summary>Read-only statics whose objects could change but are shared caches or settings that no run writes, and why.</summary>
    private static readonly Dictionary<string, string> SharedCaches = new()
    {
        ["Material.Ids"] = "property names to ids, as a shader's: the same for every run",
        ["Material.Names"] = "the names behind those ids",
        ["ResourseUI.LimitedLabels"] = "label texts made once per count, never changed",
        ["ResourseUI.PlainLabels"] = "label texts made once per count, never changed",
        ["LayerNames.<Default>k__BackingField"] = "the built-in layer names",
        ["ContentJson.LoadSettings"] = "the scene-data reader's settings",
        ["CompiledClip.Empty"] = "the clip of a state without one",
        ["Pickable.PickableDelay"] = "the one-second wait every item shares; nothing writes its length",
        ["StateConstruction.delay"] = "the tenth of a second every site waits between two takes; nothing writes its length",
        ["Shop.Pass"] = "the tenth of a second every shop waits between two passes; nothing writes its length",
        ["AdsRewardButton.Settle"] = "the rest every rewarded pad waits before asking; nothing writes its length",
        ["HapticFeedback.BuiltIn"] = "the patterns used when a level names none; nothing writes them",
    };

    /// <summary>Read-only statics that hold shared, unchanging things: per-type reflection caches, empty markers.</summary>
    private static bool IsUnchanging(FieldInfo field)
    {
        if (SharedCaches.ContainsKey($"{field.DeclaringType!.Name}.{field.Name}"))
        {
            return true;
        }
        var type = field.FieldType;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Type[]) || type == typeof(object)
            || typeof(System.Text.Encoding).IsAssignableFrom(type))
        {
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConcurrentDictionary<,>))
        {
            // Caches keyed by type: what they hold follows from the code, not from a run.
            var key = type.GetGenericArguments()[0];
            return key == typeof(Type) || (key.IsGenericType && key.GetGenericArguments()[0] == typeof(Type));
        }
        if (type.IsValueType)
        {
            return true; // a read-only field of a value type cannot be written through
        }
        // A class whose instances hold nothing that can change (a wait marker, an empty clip, fixed names).
        return type.IsSealed && AllFields(type).All(f => f.IsInitOnly && IsImmutableValue(f.FieldType));
    }

    private static bool IsImmutableValue(Type type)
        => type.IsPrimitive || type.IsEnum || type == typeof(string) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>));

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }

    /// <summary>
    /// Every type of the assemblies, and the closed generic bases their types derive from (a bonus kind's shared
    /// base keeps a list per kind): those hold statics too, though no assembly lists them.
    /// </summary>
    private static IEnumerable<Type> TypesWithStatics()
    {
        var types = Assemblies.SelectMany(a => a.GetTypes()).ToList();
        var closedBases = types.SelectMany(BaseTypes).Where(t => t.IsConstructedGenericType && Assemblies.Contains(t.Assembly) && !t.ContainsGenericParameters);
        return types.Concat(closedBases).Distinct();
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            yield return t;
        }
    }

    private static IEnumerable<FieldInfo> StaticFields()
    {
        foreach (var type in TypesWithStatics())
        {
            // Generic definitions have no values; compiler-made classes hold lambda caches; System.* is generated code.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                continue;
            }
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral && !Kept.Contains($"{type.Name}.{field.Name}"))
                {
                    yield return field;
                }
            }
        }
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void Every_static_that_can_change_is_back_at_its_start_when_a_new_world_starts()
    {
        var fields = StaticFields().ToList();
        // A read-only list that a new world empties is per-run state kept as the game's own rules ask (a bonus class's
        // running instances): it is filled here and must be back at what it held.
        var lists = fields.Where(f => f.IsInitOnly && !IsUnchanging(f) && f.GetValue(null) is System.Collections.IList { IsFixedSize: false, IsReadOnly: false }).ToList();
        var fixedButMutable = fields.Where(f => f.IsInitOnly && !IsUnchanging(f) && !lists.Contains(f)).Select(Name).ToList();
        Assert.True(fixedButMutable.Count == 0, "read-only statics holding changeable state (move them into the world):\n" + string.Join('\n', fixedButMutable));
        var listCounts = lists.ToDictionary(f => f, f => ((System.Collections.IList)f.GetValue(null)!).Count);
        foreach (var list in lists)
        {
            ((System.Collections.IList)list.GetValue(null)!).Add(null);
        }

        var changeable = fields.Where(f => !f.IsInitOnly).ToList();
        Assert.NotEmpty(changeable); // the game's per-scene singletons at least
        var start = changeable.ToDictionary(f => f, f => f.GetValue(null));
        foreach (var field in changeable)
        {
            field.SetValue(null, Changed(field.FieldType, start[field]));
        }

        Restart();

        var leaked = changeable.Where(f => !Same(start[f], f.GetValue(null)))
            .Concat(lists.Where(f => ((System.Collections.IList)f.GetValue(null)!).Count != listCounts[f]))
            .Select(Name).ToList();
        Assert.True(leaked.Count == 0, "statics that keep a run's value into the next world:\n" + string.Join('\n', leaked));
    }

    private static object? Changed(Type type, object? value)
    {
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        if (type.IsEnum)
        {
            return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        }
        if (type.IsPrimitive)
        {
            return Convert.ChangeType(Convert.ToDouble(value) + 1, type);
        }
        if (type == typeof(string))
        {
            return (string?)value + "x";
        }
        if (value != null && !type.IsValueType)
        {
            return null;
        }
        if (type.IsValueType)
        {
            return value; // no general way to change a struct; none is expected here
        }
        return type.IsAbstract || type.IsInterface ? null : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Equal values; a collection counts as back when it holds what it held at the start (a fresh empty one will do).</summary>
    private static bool Same(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        if (a is System.Collections.ICollection ca && b is System.Collections.ICollection cb && a.GetType() == b.GetType())
        {
            return ca.Cast<object>().SequenceEqual(cb.Cast<object>());
        }
        return a.GetType().IsValueType ? a.Equals(b) : ReferenceEquals(a, b);
    }
}
