using Kelvane;
using Orebound.Engine;

/// <summary>Reports to the publisher's analytics when play starts (the level's first frame) and when the app quits.</summary>
public sealed class KelvaneSDKEventHandler : Component
{
    /// <summary>The level reported; always 1.</summary>
    [NonSerialized] public int level = 1;

    protected override void Start() => GameStart();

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
