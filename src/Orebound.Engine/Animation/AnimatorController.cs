namespace Orebound.Engine.Animation;

/// <summary>
/// The states, transitions and parameters of an animator, shared by every animator that uses it. Animators read it
/// when they first run; later edits reach an animator through <see cref="Animator.Rebind"/>.
/// </summary>
public sealed class AnimatorController : SharedAsset
{
    public List<AnimatorParameter> Parameters = new();

    public List<AnimatorState> States = new();

    /// <summary>The state an animator enters first and when it is enabled again; "" for the first state.</summary>
    public string DefaultState = "";

    public List<AnimatorTransition> Transitions = new();
}
