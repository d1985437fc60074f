using System.Collections;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;

namespace Game.SaveLoadSystem;

/// <summary>
/// The loading panel of a level: shown when the next level starts loading, with a bar that eases toward the load's
/// progress until the new level replaces this one (and the panel with it).
/// </summary>
public sealed class LoadingBar : Component
{
    static LoadingBar() => World.Starting += () =>
    {
        Instanse = null;
        LastShown = -1f;
    };

    /// <summary>The loading bar created last.</summary>
    public static LoadingBar? Instanse { get; private set; }

    /// <summary>Where the last bar shown this run had got to when its level was left; -1 before any load was shown (the game's start).</summary>
    public static float LastShown { get; private set; } = -1f;

    public SceneObject? panelLoading;

    /// <summary>A slider from 0 to 1.</summary>
    public Slider? progressBar;

    /// <summary>The panel's label; the scene data writes it.</summary>
    public Text? loadingText;

    protected override void Awake() => Instanse = this;

    /// <summary>Shows the panel and follows <paramref name="load"/> until it is done.</summary>
    public void ShowProgress(SceneLoadOperation load)
    {
        ArgumentNullException.ThrowIfNull(load);
        panelLoading?.SetActive(true);
        World.Log.Info($"Loading panel shown for scene {load.BuildIndex}");
        StartRoutine(Follow(load));
    }

    /// <summary>The bar's next value: a tenth of the way from <paramref name="value"/> toward the load's share of its 0.9 preparation.</summary>
    public static float Ease(float value, float progress)
    {
        var target = Math.Clamp(progress / 0.9f, 0f, 1f);
        return value + (target - value) * 0.1f;
    }

    private IEnumerator Follow(SceneLoadOperation load)
    {
        load.AllowSceneActivation = true;
        while (!load.IsDone)
        {
            if (progressBar != null)
            {
                progressBar.Value = Ease(progressBar.Value, load.Progress);
            }
            // The next level's title card goes on from here, so the bar never jumps back.
            LastShown = progressBar?.Value ?? 0f;
            yield return null;
        }
    }
}
