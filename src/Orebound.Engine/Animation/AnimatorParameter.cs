namespace Orebound.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that a transition using it clears again.</summary>
    Trigger,
}

/// <summary>A named value that game code sets on an animator and transitions and speeds read.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";

    public AnimatorParameterType Type;

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat;

    /// <summary>Starting value of a bool parameter.</summary>
    public bool DefaultBool;
}
