/*
 * Sorts declared types into the kinds that ValueReader switches on when it reads a value.
 * ValueKinds.Of answers from a cache and calls Classify for a type it has not met, and Classify
 * goes back through Of for the element types of arrays and lists. The tests run from exact types
 * to broad ones, with nested records as the last resort. A type that fits nothing is Unsupported,
 * which makes an array or list of it unsupported too.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Content.Values;

/// <summary>What shape of scene-data value a field's declared type takes.</summary>
internal enum ValueKind
{
    /// <summary>
    /// First, so it is also the value of default(ValueKind).
    /// </summary>
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Char,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Vector2Int,
    Curve,
    LayerMask,
    List,
    Array,
    Event,
    SceneObject,
    Transform,
    Component,
    Asset,
    Record,
    ContentFile,
}

internal static class ValueKinds
{
    private static readonly ConcurrentDictionary<Type, ValueKind> Cache = new();

    /// <summary>
    /// Classify may call Of again while it runs. That works because ConcurrentDictionary calls the
    /// factory outside its locks, and two threads that race on a type reach the same answer.
    /// </summary>
    public static ValueKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(bool)) { return ValueKind.Bool; }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort))
        {
            return ValueKind.Integer;
        }
        if (type == typeof(float) || type == typeof(double)) { return ValueKind.Float; }
        if (type == typeof(string)) { return ValueKind.String; }
        if (type == typeof(char)) { return ValueKind.Char; }
        if (type.IsEnum) { return ValueKind.Enum; }
        if (type == typeof(Vector2)) { return ValueKind.Vector2; }
        if (type == typeof(Vector3)) { return ValueKind.Vector3; }
        if (type == typeof(Vector4)) { return ValueKind.Vector4; }
        if (type == typeof(Quaternion)) { return ValueKind.Quaternion; }
        if (type == typeof(Color)) { return ValueKind.Color; }
        if (type == typeof(Vector2Int)) { return ValueKind.Vector2Int; }
        if (type == typeof(Curve)) { return ValueKind.Curve; }
        if (type == typeof(LayerMask)) { return ValueKind.LayerMask; }
        if (type.IsArray)
        {
            // One dimension only: int[,] is refused, while int[][] passes because its element type
            // int[] is itself an Array.
            return type.GetArrayRank() == 1 && Of(type.GetElementType()!) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Of(type.GetGenericArguments()[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
        }
        if (typeof(SceneEventBase).IsAssignableFrom(type))
        {
            // An abstract event type cannot be constructed, so it is refused.
            return type.IsAbstract ? ValueKind.Unsupported : ValueKind.Event;
        }
        if (type == typeof(Assets.ContentFile)) { return ValueKind.ContentFile; }
        if (type == typeof(SceneObject)) { return ValueKind.SceneObject; }
        if (type == typeof(Transform)) { return ValueKind.Transform; }
        // Components and assets must be caught before the record test, or one from a game assembly
        // could be read as a nested record and not as a reference.
        if (typeof(Component).IsAssignableFrom(type)) { return ValueKind.Component; }
        if (typeof(SharedAsset).IsAssignableFrom(type)) { return ValueKind.Asset; }
        return IsRecord(type) ? ValueKind.Record : ValueKind.Unsupported;
    }

    // A nested record: a plain class or struct of one of our assemblies whose serialized fields the data sets.
    private static bool IsRecord(Type type)
    {
        // Fields are not looked at here, so a record that holds its own type does not send
        // Classify round in circles.
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || !GameAssemblyAttribute.IsGameAssembly(type.Assembly))
        {
            return false;
        }
        // A struct can be made without a declared constructor. A class needs one without
        // parameters, public or not, because TypeShape.Create calls it.
        return type.IsValueType
               || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }
}
