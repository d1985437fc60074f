using Game.ControlSystem;
using Game.MenuSystem;
using Game.MineableSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Animation;

/// <summary>
/// Shows the miner model of the player's A/B sample: the high-contrast one for "PlayerContrast", the default one for
/// "PlayerDefault" (which wins when a player is in both), and points the movement and mining at that model's
/// animator. In neither sample the scene's own model and animators stay. Decided once, when the scene starts.
/// The player's high-contrast setting, once chosen (<see cref="HighContrast"/>), wins over the sample, and the
/// pause menu switches the model at once through <see cref="ShowContrast"/>.
/// </summary>
public sealed class ABTest : Component
{
    public const string ContrastSample = "PlayerContrast";
    public const string DefaultSample = "PlayerDefault";

    /// <summary>Root of the high-contrast miner model.</summary>
    public Transform? PlayerContrast;

    /// <summary>Root of the default miner model.</summary>
    public Transform? PlayerNormal;

    public PlayerController? Controller;

    public MinerInteractor? Interactor;

    /// <summary>True while the high-contrast model is the one shown.</summary>
    public bool IsContrastShown => PlayerContrast != null && PlayerContrast.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        if (HighContrast.Read(World) is { } chosen)
        {
            World.Log.Info(chosen ? "High contrast: on (the player's setting)" : "High contrast: off (the player's setting)");
            ShowContrast(chosen);
            return;
        }
        GetABVariant();
    }

    /// <summary>Shows the high-contrast model (or the default one) and points movement and mining at its animator.</summary>
    public void ShowContrast(bool contrast)
    {
        if (contrast)
        {
            Show(PlayerContrast, PlayerNormal);
        }
        else
        {
            Show(PlayerNormal, PlayerContrast);
        }
    }

    private void GetABVariant()
    {
        var samples = KelvaneManager.instance.abTestManager;
        if (samples.IsPlayerSample(ContrastSample))
        {
            World.Log.Info("Constrast");
            Show(PlayerContrast, PlayerNormal);
        }
        if (samples.IsPlayerSample(DefaultSample))
        {
            World.Log.Info("Default");
            Show(PlayerNormal, PlayerContrast);
        }
    }

    private void Show(Transform? shown, Transform? hidden)
    {
        hidden?.SceneObject.SetActive(false);
        if (shown == null)
        {
            World.Log.Warning($"ABTest '{Name}': the model to show is not set; the scene's model stays.");
            return;
        }
        shown.SceneObject.SetActive(true);
        var animator = shown.SceneObject.GetComponent<Animator>();
        if (animator == null)
        {
            World.Log.Warning($"ABTest '{Name}': '{shown.SceneObject.Name}' has no animator; movement and mining keep theirs.");
            return;
        }
        if (Controller != null)
        {
            Controller._Animator = animator;
        }
        if (Interactor != null)
        {
            Interactor.InteractAnimator = animator;
        }
    }
}
