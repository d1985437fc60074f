using Orebound.Engine;
using Orebound.Engine.Cloning;

namespace Game.ItemSystem;

/// <summary>
/// The carried pile's models, kind by kind: one that leaves the pile (or ends its flight) is put away switched off,
/// and shown again for the next unit of its kind, so a pile filled and emptied all game long clones each model once.
/// </summary>
internal sealed class PileModels
{
    private readonly Dictionary<PickableConfig, Stack<SceneObject>> _idle = new();
    private readonly Dictionary<SceneObject, PickableConfig> _kindOf = new();

    /// <summary>
    /// A model of <paramref name="kind"/> under <paramref name="parent"/> (or a root of the scene), posed as a fresh
    /// clone of the kind's model would be, and switched on.
    /// </summary>
    public SceneObject Take(PickableConfig kind, Transform? parent)
    {
        var visual = kind.Visual!;
        if (_idle.TryGetValue(kind, out var idle))
        {
            while (idle.Count > 0)
            {
                var model = idle.Pop();
                if (model.IsDestroyed || model.IsDestroyPending)
                {
                    _kindOf.Remove(model);
                    continue;
                }
                model.Transform.SetParent(parent, keepWorld: false);
                model.Transform.LocalPosition = visual.Transform.LocalPosition;
                model.Transform.LocalRotation = visual.Transform.LocalRotation;
                model.Transform.LocalScale = visual.Transform.LocalScale;
                model.SetActive(true);
                return model;
            }
        }
        var clone = Cloner.Instantiate(visual, parent);
        _kindOf[clone] = kind;
        return clone;
    }

    /// <summary>Switches <paramref name="model"/> off and keeps it for the next unit of its kind.</summary>
    public void PutAway(SceneObject model)
    {
        if (model.IsDestroyed || model.IsDestroyPending || !_kindOf.TryGetValue(model, out var kind))
        {
            return;
        }
        model.SetActive(false);
        if (!_idle.TryGetValue(kind, out var idle))
        {
            idle = new Stack<SceneObject>();
            _idle.Add(kind, idle);
        }
        idle.Push(model);
    }
}
