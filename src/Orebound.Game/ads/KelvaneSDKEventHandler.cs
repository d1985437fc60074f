using Kelvane;
using Orebound.Engine;

/// <summary>
/// Reports to the publisher's analytics when play of a level starts (the level's first frame) and when the app quits.
/// Each level has one, so a saved game that starts in its saved level tells that level, not the first.
/// </summary>
public sealed class KelvaneSDKEventHandler : Component
{
    /// <summary>The level reported: the number of the level this handler is in (1 for the first), or 1 outside the scene list.</summary>
    [NonSerialized] public int level = 1;

    protected override void Start()
    {
        var index = SceneObject.Scene?.BuildIndex ?? -1;
        level = index >= 0 ? index + 1 : 1;
        GameStart();
    }

    protected override void OnApplicationQuit() => GameFinish(true);

    private void GameStart()
    {
        World.Log.Info("Start");
        KelvaneManager.instance.OnGameStarted(level);
    }

    // Quitting counts as a completed level with no score, whatever happened.
    private void GameFinish(bool win)
    {
        World.Log.Info("Finish");
        KelvaneManager.instance.OnGameFinished(win, 0f);
    }
}
