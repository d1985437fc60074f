/*
 * Turns a transition and its conditions into indices and slots, so that testing them needs no
 * lookup by name. Build receives the target state's index already resolved by AnimatorGraph.Build
 * and asks the parameter set for each condition's slot.
 */
namespace Orebound.Engine.Animation;

/// <summary>A condition with its parameter's slot (-1: the parameter is missing, so it never holds).</summary>
internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>A transition with its target state's index and its conditions' slots.</summary>
internal sealed class CompiledTransition
{
    public int To;
    public CompiledCondition[] Conditions = Array.Empty<CompiledCondition>();
    public bool HasExitTime;
    public float ExitTime;
    public float Duration;
    public bool CanTransitionToSelf;

    public static CompiledTransition Build(AnimatorTransition t, int to, AnimatorParameterSet parameters, string owner)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            // The mode decides which parameter type is accepted: True and False take a bool or a
            // trigger, Trigger only a trigger, Greater and Less a float.
            var slot = c.Mode switch
            {
                AnimatorConditionMode.True or AnimatorConditionMode.False => parameters.FindBoolOrTrigger(c.Parameter, owner),
                AnimatorConditionMode.Trigger => parameters.Find(c.Parameter, AnimatorParameterType.Trigger, owner),
                _ => parameters.Find(c.Parameter, AnimatorParameterType.Float, owner),
            };
            // A condition without a slot is kept with -1, because dropping it would leave the
            // transition with fewer tests to pass.
            conditions[i] = new CompiledCondition(slot, c.Mode, c.Threshold);
        }
        // A duration that is negative or not finite becomes 0.
        return new CompiledTransition
        {
            To = to,
            Conditions = conditions,
            HasExitTime = t.HasExitTime,
            ExitTime = t.ExitTime,
            Duration = float.IsFinite(t.Duration) ? Math.Max(0f, t.Duration) : 0f,
            CanTransitionToSelf = t.CanTransitionToSelf,
        };
    }
}
