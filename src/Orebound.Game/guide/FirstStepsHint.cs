using Game.ItemSystem;
using Game.MenuSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.GuideSystem;

/// <summary>
/// A short line at the bottom of the screen that tells a new player what to do first: walk to the rock, let the
/// pick swing, carry what falls to the building site. Each step shows until the player has done it, then the next;
/// after the last the hint goes for good. How far the player got is kept in the prefs ("FirstStepsDone"), so a
/// later start (or the next level) does not teach again what was learnt. A step done at once (the first item often
/// arrives a moment after the first strike) still stays <see cref="MinSeconds"/>, so every line can be read.
/// </summary>
public sealed class FirstStepsHint : Component
{
    public const string ProgressKey = "FirstStepsDone";

    public List<HintStep> Steps = new();

    /// <summary>Shown while a step is; hidden once all are done.</summary>
    public SceneObject? Panel;

    public Text? Label;

    /// <summary>Its strikes end a <see cref="HintGoal.Mine"/> step.</summary>
    public MinerInteractor? Interactor;

    /// <summary>Its arrivals end a <see cref="HintGoal.Collect"/> step.</summary>
    public PickableCollector? Collector;

    /// <summary>Units taken out of these by a receiver end a <see cref="HintGoal.Deliver"/> step.</summary>
    public List<PickableStorage> Storages = new();

    /// <summary>Seconds of game time a line stays at least, however soon its step is done.</summary>
    public float MinSeconds = 3f;

    /// <summary>Invoked each time a step is done (a chime).</summary>
    public SceneEvent StepDoneEvent = new();

    private float _shownFor;
    private bool _goalMet;
    private int _promptVersion;

    /// <summary>Steps done so far; <see cref="Steps"/>' count once the hint is over.</summary>
    public int Done { get; private set; }

    public bool IsOver => Done >= Steps.Count;

    public HintStep? Current => IsOver ? null : Steps[Done];

    protected override void Awake()
    {
        Done = Math.Clamp(World.Prefs.GetInt(ProgressKey), 0, Steps.Count);
        Interactor?.InteractEvent.AddListener(OnStrike);
        Collector?.PickEvent.AddListener(OnArrival);
        foreach (var storage in Storages)
        {
            storage.ItemTakenEvent.AddListener(OnTaken);
        }
        Show();
    }

    protected override void Update()
    {
        if (Current is not { } step)
        {
            return;
        }
        if (PromptText.Version(World) != _promptVersion)
        {
            Show(); // the player took up the gamepad, or bound other keys
        }
        _shownFor += Time.DeltaTime;
        if (step.Goal == HintGoal.Read && _shownFor >= step.Seconds)
        {
            _goalMet = true;
        }
        if (_goalMet && _shownFor >= MinSeconds)
        {
            Advance();
        }
    }

    private void OnStrike() => Complete(HintGoal.Mine);

    private void OnArrival() => Complete(HintGoal.Collect);

    private void OnTaken(PickableStorage storage, PickableConfig kind, int count, Transform? receiver)
    {
        if (receiver != null && count > 0)
        {
            Complete(HintGoal.Deliver);
        }
    }

    /// <summary>Ends the current step if <paramref name="goal"/> is what it waits for (once its line has been up long enough).</summary>
    public void Complete(HintGoal goal)
    {
        if (Current?.Goal != goal)
        {
            return;
        }
        _goalMet = true;
        if (_shownFor >= MinSeconds)
        {
            Advance();
        }
    }

    private void Advance()
    {
        Done++;
        _shownFor = 0f;
        _goalMet = false;
        World.Prefs.SetInt(ProgressKey, Done);
        try
        {
            World.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"First steps: the progress could not be kept: {e.Message}");
        }
        World.Log.Info($"First steps: {Done} of {Steps.Count} done");
        StepDoneEvent.Invoke();
        Show();
    }

    private void Show()
    {
        Panel?.SetActive(!IsOver);
        // Nothing is left to time once the hint is over.
        Enabled = !IsOver;
        _promptVersion = PromptText.Version(World);
        if (Label != null && Current is { } step)
        {
            Label.Value = PromptText.For(World, step.Text, step.GamepadText);
        }
    }
}
