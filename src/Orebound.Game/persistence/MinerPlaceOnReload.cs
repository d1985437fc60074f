using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Orebound.Engine.App;
using Orebound.Engine.Content.Live;
using Orebound.Engine.Scenes;

namespace Game.SaveLoadSystem;

/// <summary>
/// A level rebuilt from changed scene data while the game runs keeps the miner where it stood, facing as it faced;
/// everything saveable comes back through the save's records, as in a level entered again. The camera finds it
/// there at its first frame.
/// </summary>
public static class MinerPlaceOnReload
{
    /// <summary>Follows the run's live reload, where the program made one.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Follow()
    {
        var world = World.Current;
        if (!world.Has<LiveReload>())
        {
            return;
        }
        var live = world.Get<LiveReload>();
        (Vector3 Position, Quaternion Rotation)? place = null;
        live.Rebuilding += old => place = MinerIn(old) is { } miner ? (miner.Transform.Position, miner.Transform.Rotation) : null;
        live.Rebuilt += rebuilt =>
        {
            if (place is { } kept && MinerIn(rebuilt) is { } miner)
            {
                miner.Transform.Position = kept.Position;
                miner.Transform.Rotation = kept.Rotation;
            }
            place = null;
        };
    }

    private static PlayerController? MinerIn(Scene scene)
    {
        var objects = new List<SceneObject>();
        scene.GetAllObjects(objects);
        return objects.Select(o => o.GetComponent<PlayerController>()).FirstOrDefault(p => p != null);
    }
}
