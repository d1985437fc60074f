/*
 * Binds a clip to the transforms and components of one animator. Build resolves each track's path
 * to a transform and asks the pose for its channel, then turns each event into delegates on the
 * components of the animator's own object. Both happen at build time, so objects or components
 * added later are not bound until the clip is built again. Tracks and events that find nothing are
 * logged and left out.
 */
namespace Orebound.Engine.Animation;

/// <summary>A clip as one animator plays it: its tracks bound to pose channels, its events to callbacks.</summary>
internal sealed class CompiledClip
{
    /// <summary>
    /// Shared by the states without a clip, so its fields must not be changed; it has length 0 and
    /// no curves or events.
    /// </summary>
    public static readonly CompiledClip Empty = new();

    public string Name = "";
    public float Length;
    public bool Loop;
    /// <summary>
    /// Parallel to Channels: the curve at i drives the channel at i.
    /// </summary>
    public Curve[] Curves = Array.Empty<Curve>();
    public int[] Channels = Array.Empty<int>();

    /// <summary>Sorted by time; one entry per component that has the operation.</summary>
    public BoundEvent[] Events = Array.Empty<BoundEvent>();

    public static CompiledClip Build(AnimationClip clip, Animator animator, AnimatorPose pose)
    {
        var log = World.Current.Log;
        var owner = animator.Name;
        var result = new CompiledClip
        {
            Name = clip.Name,
            Length = float.IsFinite(clip.Length) && clip.Length > 0f ? clip.Length : 0f,
            Loop = clip.Loop,
        };

        var curves = new List<Curve>(clip.Tracks.Count);
        var channels = new List<int>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(animator.Transform, track.Path);
            if (target == null)
            {
                log.Warning($"Animator on '{owner}': clip '{clip.Name}' animates '{track.Path}', which is not below it");
                continue;
            }
            curves.Add(track.Curve ?? new Curve());
            // Added only together with the curve, which keeps the two lists in step. Rotation (1)
            // on axis 2 of the second target registered gives channel 1 * 9 + 1 * 3 + 2 = 14.
            channels.Add(pose.Channel(target, track.Property, track.Axis));
        }
        result.Curves = curves.ToArray();
        result.Channels = channels.ToArray();

        var events = new List<BoundEvent>();
        foreach (var e in clip.Events)
        {
            // Keeps the event within the clip: at length 2, a time of 2.5 becomes 2 and -1 becomes
            // 0. NaN and infinities become 0 first, since Clamp would let NaN through.
            var time = Math.Clamp(float.IsFinite(e.Time) ? e.Time : 0f, 0f, result.Length);
            var found = false;
            foreach (var c in animator.SceneObject.Components)
            {
                if (c.IsDestroyed || !HasParameterless(c.GetType(), e.Method))
                {
                    continue;
                }
                try
                {
                    var call = (Action)EventBinding.Build(new PersistentCall(c, e.Method), typeof(SceneEvent), Type.EmptyTypes);
                    events.Add(new BoundEvent(time, call, c));
                    found = true;
                }
                catch (BindingException)
                {
                    // Not callable without arguments on this component; another may have it.
                }
            }
            if (!found)
            {
                log.Warning($"Animator on '{owner}': clip '{clip.Name}' calls '{e.Method}' at {time}s, but no component of '{owner}' has a public operation '{e.Method}()'");
            }
        }
        // A stable sort keeps the clip's order among events of one moment.
        result.Events = events.OrderBy(ev => ev.Time).ToArray();
        return result;
    }

    private static bool HasParameterless(Type type, string method)
    {
        foreach (var m in EventBinding.BindableMethods(type, method))
        {
            if (m.GetParameters().Length == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Walks down one name at a time: "Arm/Hand" looks for Arm from the root, then for Hand from
    /// Arm. An empty path means the root itself; the first name not found gives null.
    /// </summary>
    private static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return root;
        }
        var t = root;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t == null)
            {
                return null;
            }
        }
        return t;
    }
}

/// <summary>An event of a clip bound to one component of the animator's object.</summary>
internal readonly record struct BoundEvent(float Time, Action Call, Component Target);
