using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;

namespace Game.SaveLoadSystem;

/// <summary>
/// The level exit: the player walking into its trigger loads the next level of the scene list (after the last,
/// the first) in place of this one, behind the loading bar.
/// </summary>
public sealed class SceneLoadManager : Component
{
    public string RequiredTag = "Player";

    [NonSerialized] private SceneLoadOperation? _load;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RequiredTag))
        {
            LoadNextLevel();
        }
    }

    /// <summary>The build index that follows <paramref name="current"/> in a list of <paramref name="count"/> scenes.</summary>
    public static int NextIndex(int current, int count) => current + 1 == count ? 0 : current + 1;

    public void LoadNextLevel()
    {
        // Stepping out and back in while the next level loads would load it a second time over the first.
        if (_load is { IsDone: false })
        {
            World.Log.Info("Level exit: the next level is already loading");
            return;
        }
        var scenes = World.Scenes;
        var next = NextIndex(scenes.ActiveScene.BuildIndex, scenes.SceneCount);
        World.Log.Info($"Level exit: loading scene {next}");
        _load = scenes.LoadSceneAsync(next);
        var bar = LoadingBar.Instanse;
        if (bar == null || bar.IsDestroyed)
        {
            World.Log.Warning("Level exit: this level has no loading bar; the next level loads without one.");
            return;
        }
        bar.ShowProgress(_load);
    }
}
