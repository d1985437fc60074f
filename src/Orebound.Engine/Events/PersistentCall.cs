namespace Orebound.Engine;

/// <summary>
/// A binding of a scene event set in the scene data: a target (a component, or a scene object for its
/// activation), one of its public operations, and an optional fixed argument of that operation's parameter type.
/// Without a fixed argument the operation takes the event's own arguments, or none.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall()
    {
    }

    public PersistentCall(object target, string method)
    {
        Target = target;
        Method = method;
    }

    public PersistentCall(object target, string method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = true;
    }

    /// <summary>A <see cref="Component"/>, a <see cref="SceneObject"/> or a <see cref="SharedAsset"/>.</summary>
    public object? Target { get; set; }
    public string Method { get; set; } = "";
    public object? Argument { get; set; }
    public bool HasArgument { get; set; }

    public PersistentCall WithTarget(object? target) => new()
    {
        Target = target,
        Method = Method,
        Argument = Argument,
        HasArgument = HasArgument,
    };

    public override string ToString() => HasArgument ? $"{Target}.{Method}({Argument})" : $"{Target}.{Method}";
}
