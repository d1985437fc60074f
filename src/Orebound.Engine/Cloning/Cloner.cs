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
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();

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

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var plan in PlanOf(from.GetType()))
        {
            var value = plan.Field.GetValue(from);
            plan.Field.SetValue(to, plan.Kind == CopyKind.Plain ? value : Remap(value, map));
        }
    }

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
        if (type.IsValueType)
        {
            // A record struct may hold references into the template too: remap them in a copy of the box.
            if (type.IsPrimitive || type.IsEnum || !HoldsReferences(type))
            {
                return value;
            }
            var copy = RuntimeHelpers.GetObjectValue(value)!;
            CopyFields(value, copy, map);
            return copy;
        }
        if (type.IsArray)
        {
            var source = (Array)value;
            var copy = Array.CreateInstance(type.GetElementType()!, source.Length);
            for (var i = 0; i < source.Length; i++)
            {
                copy.SetValue(Remap(source.GetValue(i), map), i);
            }
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(Remap(item, map));
            }
            return copy;
        }
        if (SerializedFields.Of(type).Length > 0 && HasParameterlessConstructor(type))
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
        return value;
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

    private enum CopyKind { Plain, Remapped }

    private readonly record struct FieldPlan(FieldInfo Field, CopyKind Kind);

    private static FieldPlan[] PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
        SerializedFields.Of(t)
            .Select(f => new FieldPlan(f, f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)
                || (f.FieldType.IsValueType && f.FieldType.Namespace == "System.Numerics") ? CopyKind.Plain : CopyKind.Remapped))
            .ToArray());

    private static object Construct(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be cloned.");
        return () => ctor.Invoke(null);
    })();

    private static bool HoldsReferences(Type type) => PlanOf(type).Any(p => p.Kind == CopyKind.Remapped);

    private static bool HasParameterlessConstructor(Type type)
        => type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
