/*
 * Turns the name-based states and transitions of a controller into index-based tables for one
 * animator. Build compiles the states first, which fixes each state's index, and then the
 * transitions, whose ends are looked up among those indices. Clips and conditions are bound by
 * CompiledClip.Build and CompiledTransition.Build. The parameter set must be Reset before the
 * call, because slots are read from it, and the pose sealed after it, because binding clips
 * registers channels there. States and transitions whose names do not resolve are logged and left
 * out.
 */
namespace Orebound.Engine.Animation;

/// <summary>
/// A controller as one animator plays it: names turned into slots, clip tracks into pose channels, clip events into
/// callbacks on the animator's object. Built once when the animator binds; playing it allocates nothing.
/// </summary>
internal sealed class AnimatorGraph
{
    public CompiledState[] States = Array.Empty<CompiledState>();
    public CompiledTransition[] AnyState = Array.Empty<CompiledTransition>();
    public Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public int DefaultState;

    public static AnimatorGraph Build(AnimatorController controller, Animator animator, AnimatorParameterSet parameters, AnimatorPose pose)
    {
        var owner = animator.Name;
        var log = World.Current.Log;
        var graph = new AnimatorGraph();
        // Keyed by reference, so states that share a clip object share one CompiledClip: its
        // tracks are bound and its warnings logged once.
        var clips = new Dictionary<AnimationClip, CompiledClip>(ReferenceEqualityComparer.Instance);

        var states = new List<CompiledState>(controller.States.Count);
        foreach (var s in controller.States)
        {
            if (string.IsNullOrEmpty(s.Name) || graph.StateIndex.ContainsKey(s.Name))
            {
                log.Warning($"Animator on '{owner}': state '{s.Name}' is unnamed or named twice; the first one counts");
                continue;
            }
            // states.Count is the index this state is about to get. Skipped states take none, so
            // with states A, A, B the name B maps to 1.
            graph.StateIndex.Add(s.Name, states.Count);
            CompiledClip clip;
            if (s.Clip == null)
            {
                clip = CompiledClip.Empty;
            }
            else if (!clips.TryGetValue(s.Clip, out clip!))
            {
                clip = CompiledClip.Build(s.Clip, animator, pose);
                clips.Add(s.Clip, clip);
            }
            states.Add(new CompiledState
            {
                Name = s.Name,
                Clip = clip,
                Speed = s.Speed,
                SpeedParameter = string.IsNullOrEmpty(s.SpeedParameter) ? -1 : parameters.Find(s.SpeedParameter, AnimatorParameterType.Float, owner),
            });
        }
        graph.States = states.ToArray();

        // An empty name keeps index 0, the first state. The index is also 0 when States is empty,
        // so it points at an element only if there are states.
        if (!string.IsNullOrEmpty(controller.DefaultState) && !graph.StateIndex.TryGetValue(controller.DefaultState, out graph.DefaultState))
        {
            log.Warning($"Animator on '{owner}': no state '{controller.DefaultState}' to start in; starting in the first");
            graph.DefaultState = 0;
        }

        var any = new List<CompiledTransition>();
        var own = new List<CompiledTransition>[graph.States.Length];
        for (var i = 0; i < own.Length; i++)
        {
            own[i] = new List<CompiledTransition>();
        }
        foreach (var t in controller.Transitions)
        {
            if (!graph.StateIndex.TryGetValue(t.To, out var to))
            {
                log.Warning($"Animator on '{owner}': a transition leads to '{t.To}', which is no state; it is left out");
                continue;
            }
            // Stays -1 for a transition from any state, whose From is not looked up; the choice of
            // list below then does not index own with it.
            var from = -1;
            if (!t.FromAnyState && !graph.StateIndex.TryGetValue(t.From, out from))
            {
                log.Warning($"Animator on '{owner}': a transition leaves '{t.From}', which is no state; it is left out");
                continue;
            }
            var compiled = CompiledTransition.Build(t, to, parameters, owner);
            (t.FromAnyState ? any : own[from]).Add(compiled);
        }
        // Both kinds of list keep the controller's order.
        graph.AnyState = any.ToArray();
        for (var i = 0; i < own.Length; i++)
        {
            graph.States[i].Transitions = own[i].ToArray();
        }
        return graph;
    }
}

/// <summary>A state with its bound clip, the slot of its speed parameter and its own transitions.</summary>
internal sealed class CompiledState
{
    public string Name = "";
    public CompiledClip Clip = CompiledClip.Empty;
    public float Speed = 1f;
    public int SpeedParameter = -1;
    public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
}
