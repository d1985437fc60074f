using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orebound.Engine.Serialization;

namespace Orebound.Engine.Cloning;

/// <summary>
/// Cloning of templates. A clone copies the template's objects, transforms and components with their serialized
/// fields; references to the template's own objects and components point at the clone's counterparts, references
/// to anything outside (shared assets, other templates, scene objects) stay as they are. Event bindings are
/// remapped the same way; listeners added at run time are not copied.
/// </summary>
public static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    /// <summary>
    /// Clones <paramref name="template"/> under <paramref name="parent"/>, or as a root of the active scene. If the
    /// clone is active, its creation and enabling steps run inside this call.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var clone = Clone(template);
        Attach(clone, parent);
        return clone;
    }

    /// <summary>Clones at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = Clone(template);
        parent?.AddChildDetached(clone.Transform);
        // Placed before it joins the scene, so its creation steps see the final pose.
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        if (parent == null)
        {
            World.Current.Scenes.ActiveScene.Add(clone);
        }
        else
        {
            clone.SetSceneRecursive(parent.SceneObject.Scene);
            clone.RefreshActiveInHierarchy();
        }
        return clone;
    }

    /// <summary>Clones the template object of <paramref name="templateComponent"/> and returns the clone's counterpart.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = Clone(templateComponent.SceneObject, map);
        Attach(clone, parent);
        return (T)map[templateComponent];
    }

    /// <summary>A detached copy of <paramref name="template"/>: it belongs to no scene and runs nothing until attached.</summary>
    public static SceneObject Clone(SceneObject template)
        => Clone(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>A detached copy; <paramref name="map"/> receives every template thing with its counterpart.</summary>
    public static SceneObject Clone(SceneObject template, Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(template, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }
        return root;
    }

    /// <summary>
    /// A detached copy of the objects and components of <paramref name="template"/> alone; their field values are
    /// copied later by <see cref="PendingValues.Copy"/>, once the template's own values are filled. The content
    /// loader builds templates that hold copies of others this way.
    /// </summary>
    internal static SceneObject CloneObjects(SceneObject template, out PendingValues values)
    {
        ArgumentNullException.ThrowIfNull(template);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(template, null, map, pairs);
        values = new PendingValues(map, pairs);
        return root;
    }

    /// <summary>The field values of a copy made by <see cref="CloneObjects"/>, still to be copied.</summary>
    internal sealed class PendingValues
    {
        private readonly Dictionary<object, object> _map;
        private readonly List<(Component From, Component To)> _pairs;

        internal PendingValues(Dictionary<object, object> map, List<(Component From, Component To)> pairs)
        {
            _map = map;
            _pairs = pairs;
        }

        public void Copy()
        {
            foreach (var (from, to) in _pairs)
            {
                CopyFields(from, to, _map);
            }
        }
    }

    private static void Attach(SceneObject clone, Transform? parent)
    {
        if (parent != null)
        {
            clone.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            World.Current.Scenes.ActiveScene.Add(clone);
        }
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        parent?.AddChildDetached(t);

        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var made = (Component)Construct(c.GetType());
            if (!c.Enabled)
            {
                made.Enabled = false;
            }
            copy.AddComponent(made);
            map[c] = made;
            pairs.Add((c, made));
        }
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, t, map, pairs);
        }
        return copy;
    }

    // Each type's serialized fields are copied through reflection until the type is cloned often, then by a
    // compiled method (see FieldCopier): a start pays no compiling for the many types it copies once or twice.
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
        => Copiers.GetOrAdd(from.GetType(), static t => new FieldCopier(t)).Copy(from, to, map);

    /// <summary>True once <paramref name="type"/> is cloned often enough to copy through a compiled method.</summary>
    internal static bool IsCompiled(Type type) => Copiers.TryGetValue(type, out var copier) && copier.IsCompiled;

    /// <summary>The counterpart of a value inside the clone: template things are mapped, containers and records copied.</summary>
    public static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case SharedAsset:
                return value;
            case SceneEventBase ev:
                return CloneEvent(ev, map);
            case Delegate:
                return value;
        }
        var type = value.GetType();
        var shape = Shapes.GetOrAdd(type, ShapeOf);
        switch (shape.Kind)
        {
            case ValueShape.Struct:
            {
                // A record struct may hold references into the template too: remap them in a copy of the box.
                var copy = RuntimeHelpers.GetObjectValue(value)!;
                CopyFields(value, copy, map);
                return copy;
            }
            case ValueShape.PlainArray:
                return ((Array)value).Clone();
            case ValueShape.Array:
            {
                var source = (Array)value;
                var copy = Array.CreateInstance(type.GetElementType()!, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    copy.SetValue(Remap(source.GetValue(i), map), i);
                }
                return copy;
            }
            case ValueShape.PlainList:
                return shape.CopyPlainList!(value);
            case ValueShape.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(Remap(item, map));
                }
                return copy;
            }
            case ValueShape.Record:
            {
                // A nested record: copied, so the clone does not share it with the template.
                if (map.TryGetValue(value, out var done))
                {
                    return done;
                }
                var copy = Construct(type);
                map[value] = copy;
                CopyFields(value, copy, map);
                return copy;
            }
            default:
                return value;
        }
    }

    private static SceneEventBase CloneEvent(SceneEventBase source, Dictionary<object, object> map)
    {
        var copy = (SceneEventBase)Construct(source.GetType());
        var calls = new List<PersistentCall>(source.Calls.Count);
        foreach (var call in source.Calls)
        {
            var c = call.WithTarget(Remap(call.Target, map));
            if (c.HasArgument)
            {
                c.Argument = Remap(c.Argument, map);
            }
            calls.Add(c);
        }
        copy.Calls = calls;
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();

    private static object Construct(Type type)
    {
        var ctor = Constructors.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes))
            ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be cloned.");
        // A constructor's own fault is reported as it is, not wrapped by the reflection.
        return ctor.Invoke(BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }

    private static readonly ConcurrentDictionary<Type, bool> PlainTypes = new();

    // Strings and values without references are copied as they are; everything else may hold template things to remap.
    internal static bool IsPlain(Type type)
    {
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum)
        {
            return true;
        }
        return type.IsValueType && PlainTypes.GetOrAdd(type, static t => SerializedFields.Of(t).All(f => IsPlain(f.FieldType)));
    }

    private enum ValueShape { Keep, Struct, PlainArray, Array, PlainList, List, Record }

    private sealed record Shape(ValueShape Kind, Func<object, object>? CopyPlainList = null);

    private static Shape ShapeOf(Type type)
    {
        if (type.IsValueType)
        {
            return new Shape(IsPlain(type) ? ValueShape.Keep : ValueShape.Struct);
        }
        if (type.IsArray)
        {
            return new Shape(type.GetArrayRank() == 1 && IsPlain(type.GetElementType()!) ? ValueShape.PlainArray : ValueShape.Array);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (!IsPlain(element))
            {
                return new Shape(ValueShape.List);
            }
            var copy = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
            return new Shape(ValueShape.PlainList, copy.CreateDelegate<Func<object, object>>());
        }
        if (SerializedFields.Of(type).Length > 0 && HasParameterlessConstructor(type))
        {
            return new Shape(ValueShape.Record);
        }
        return new Shape(ValueShape.Keep);
    }

    private static object CopyList<T>(object list) => new List<T>((List<T>)list);

    private static bool HasParameterlessConstructor(Type type)
        => type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
