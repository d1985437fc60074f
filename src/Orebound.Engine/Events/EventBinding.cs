/*
 * Resolves the target and operation name of a PersistentCall by reflection and wraps the match in
 * a delegate with the event's own signature. SceneEventBase.BindAll calls Build for each binding
 * and keeps the results, so the reflection cost is not paid at every invocation. Build has Resolve
 * choose a method from BindableMethods together with a Mode, and the mode decides whether the
 * method is bound directly or through one of the Adapters. Faults found in the binding are thrown
 * as BindingException. GameAssemblyAttribute decides which assemblies' members may be named at
 * all.
 */
using System.Reflection;

namespace Orebound.Engine;

/// <summary>
/// Turns a scene-data binding into a callback of the event's shape. Only public instance operations declared by
/// the game's own types can be bound, so scene data can never reach into the runtime or the platform.
/// </summary>
public static class EventBinding
{
    /// <summary>
    /// The operations a binding may name on <paramref name="targetType"/>: public, instance, declared by our own types.
    /// A writable public property counts as an operation of one argument (an upgrade level writing a limit).
    /// </summary>
    public static IEnumerable<MethodInfo> BindableMethods(Type targetType, string name)
    {
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == name && IsBindable(m))
            {
                yield return m;
            }
        }
        // Property accessors carry the special-name flag, so IsBindable turns them away in the
        // loop above. Setters are offered here under the property's own name: a binding to
        // "Bounce" yields set_Bounce.
        foreach (var p in targetType.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.Name == name && p.SetMethod is { IsPublic: true } setter && IsBindableSetter(setter))
            {
                yield return setter;
            }
        }
    }

    /// <summary>
    /// The single-parameter test leaves out indexers, whose setters take the index as well as the
    /// value.
    /// </summary>
    private static bool IsBindableSetter(MethodInfo setter)
        => setter.DeclaringType != null && GameAssemblyAttribute.IsGameAssembly(setter.DeclaringType.Assembly)
           && setter.GetParameters().Length == 1;

    /// <summary>
    /// The declaring type is tested, not the target's type, so members a game class inherits from
    /// the platform stay out of reach. A void return, no open type parameters and no by-reference
    /// parameters are what let the method fit an Action delegate.
    /// </summary>
    public static bool IsBindable(MethodInfo m)
        => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)
           && m.DeclaringType != null && GameAssemblyAttribute.IsGameAssembly(m.DeclaringType.Assembly)
           && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.IsOut);

    /// <summary>Builds the callback, or throws <see cref="BindingException"/> saying what is wrong.</summary>
    public static Delegate Build(PersistentCall call, Type eventType, Type[] eventArgs)
    {
        var target = call.Target ?? throw new BindingException($"binding '{call.Method}' has no target");
        if (target is not Component && target is not SceneObject && target is not SharedAsset)
        {
            throw new BindingException($"binding target {target.GetType().Name} is neither a component, a scene object nor a shared asset");
        }
        // The target's runtime type is searched, so operations declared on a derived class are
        // found too.
        var method = Resolve(target.GetType(), call, eventArgs, out var mode);
        return mode switch
        {
            Mode.NoArgument => WrapNoArgument(method, target, eventArgs),
            Mode.Fixed => WrapFixed(method, target, call.Argument, eventArgs),
            _ => method.CreateDelegate(CallbackType(eventArgs), target),
        };
    }

    /// <summary>Finds the operation a binding names, checking its parameters against the fixed argument or the event's arguments.</summary>
    public static MethodInfo Resolve(Type targetType, PersistentCall call, Type[] eventArgs, out Mode mode)
    {
        // Held in a list because the candidates may be walked twice and then described in the
        // error.
        var candidates = BindableMethods(targetType, call.Method).ToList();
        if (candidates.Count == 0)
        {
            throw new BindingException($"{targetType.Name} has no public operation '{call.Method}'");
        }
        if (call.HasArgument)
        {
            // Among overloads that accept the fixed argument, the first in reflection order wins;
            // there is no ranking by closeness.
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && ArgumentFits(ps[0].ParameterType, call.Argument))
                {
                    mode = Mode.Fixed;
                    return m;
                }
            }
            var argType = call.Argument?.GetType().Name ?? "null";
            throw new BindingException($"{targetType.Name}.{call.Method} takes no single argument of type {argType} (it takes {Describe(candidates)})");
        }
        // An overload taking the event's arguments is preferred to one taking none. Types must be
        // identical, not merely assignable: for an event of (int), a method taking object does not
        // match. Events without arguments skip to the next loop.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == eventArgs.Length && ps.Select(p => p.ParameterType).SequenceEqual(eventArgs) && eventArgs.Length > 0)
            {
                mode = Mode.EventArguments;
                return m;
            }
        }
        foreach (var m in candidates)
        {
            if (m.GetParameters().Length == 0)
            {
                mode = Mode.NoArgument;
                return m;
            }
        }
        throw new BindingException($"{targetType.Name}.{call.Method} needs an argument (it takes {Describe(candidates)}); give the binding a fixed argument");
    }

    public enum Mode { NoArgument, Fixed, EventArguments }

    /// <summary>
    /// No numeric conversion is made: a boxed int does not fit a float parameter. Null fits
    /// reference types only, so it is refused for int? as well, which is a value type.
    /// </summary>
    private static bool ArgumentFits(Type parameter, object? argument)
        => argument == null ? !parameter.IsValueType : parameter.IsInstanceOfType(argument);

    private static string Describe(List<MethodInfo> candidates)
        => string.Join(" or ", candidates.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));

    /// <summary>
    /// The type must equal the one SceneEvent's Run casts the callback to, or that cast fails at
    /// invocation.
    /// </summary>
    private static Type CallbackType(Type[] eventArgs) => eventArgs.Length switch
    {
        0 => typeof(Action),
        1 => typeof(Action<>).MakeGenericType(eventArgs),
        2 => typeof(Action<,>).MakeGenericType(eventArgs),
        3 => typeof(Action<,,>).MakeGenericType(eventArgs),
        4 => typeof(Action<,,,>).MakeGenericType(eventArgs),
        _ => throw new BindingException("events carry at most four arguments"),
    };

    private static Delegate WrapNoArgument(MethodInfo method, object target, Type[] eventArgs)
    {
        var inner = (Action)method.CreateDelegate(typeof(Action), target);
        if (eventArgs.Length == 0)
        {
            return inner;
        }
        // The adapter is found by name and argument count: an event of two arguments uses Ignore2.
        // Renaming an adapter breaks this lookup without a compile error.
        var adapter = typeof(Adapters).GetMethod("Ignore" + eventArgs.Length)!.MakeGenericMethod(eventArgs);
        return (Delegate)adapter.Invoke(null, new object[] { inner })!;
    }

    private static Delegate WrapFixed(MethodInfo method, object target, object? argument, Type[] eventArgs)
    {
        var paramType = method.GetParameters()[0].ParameterType;
        var innerType = typeof(Action<>).MakeGenericType(paramType);
        var inner = method.CreateDelegate(innerType, target);
        // The event's types come first and the parameter's type last, matching the order of the
        // adapters' type parameters. An event of (int) bound to a method taking float gives
        // Fixed1<int, float>. The declared parameter type is used rather than the argument's own,
        // so a derived or null argument still matches the inner delegate.
        var typeArgs = eventArgs.Append(paramType).ToArray();
        var adapter = typeof(Adapters).GetMethod("Fixed" + eventArgs.Length)!.MakeGenericMethod(typeArgs);
        return (Delegate)adapter.Invoke(null, new[] { inner, argument })!;
    }

    // Each adapter is made once, when a binding is first used; invoking it allocates nothing.
    private static class Adapters
    {
        /// <summary>
        /// These stay public because GetMethod with only a name searches public methods.
        /// </summary>
        public static Action<T1> Ignore1<T1>(Action inner) => _ => inner();
        public static Action<T1, T2> Ignore2<T1, T2>(Action inner) => (_, _) => inner();
        public static Action<T1, T2, T3> Ignore3<T1, T2, T3>(Action inner) => (_, _, _) => inner();
        public static Action<T1, T2, T3, T4> Ignore4<T1, T2, T3, T4>(Action inner) => (_, _, _, _) => inner();

        /// <summary>
        /// The argument is captured when the binding is built, so a later change to
        /// PersistentCall.Argument shows only after InvalidateBindings.
        /// </summary>
        public static Action Fixed0<TA>(Action<TA> inner, TA arg) => () => inner(arg);
        public static Action<T1> Fixed1<T1, TA>(Action<TA> inner, TA arg) => _ => inner(arg);
        public static Action<T1, T2> Fixed2<T1, T2, TA>(Action<TA> inner, TA arg) => (_, _) => inner(arg);
        public static Action<T1, T2, T3> Fixed3<T1, T2, T3, TA>(Action<TA> inner, TA arg) => (_, _, _) => inner(arg);
        public static Action<T1, T2, T3, T4> Fixed4<T1, T2, T3, T4, TA>(Action<TA> inner, TA arg) => (_, _, _, _) => inner(arg);
    }
}

/// <summary>A scene-data binding that names something that cannot be called.</summary>
public sealed class BindingException : Exception
{
    public BindingException(string message) : base(message)
    {
    }
}

/// <summary>Marks an assembly whose public types scene data may name: the engine and the game.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameAssemblyAttribute : Attribute
{
    /// <summary>
    /// An assembly opts in by carrying the attribute; without it, none of the methods or setters it
    /// declares can be bound.
    /// </summary>
    public static bool IsGameAssembly(System.Reflection.Assembly assembly) => assembly.IsDefined(typeof(GameAssemblyAttribute), false);
}
