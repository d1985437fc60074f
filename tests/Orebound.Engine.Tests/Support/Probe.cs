/*
 * Each override raises its counter first, then notes the step and last runs the optional action,
 * if that step has one. An action therefore sees the count already raised, and whatever it sets
 * off is journaled after the step itself. The Journal is shared by the probes of a test, which
 * makes the order between different objects visible.
 */
namespace Orebound.Engine.Tests.Support;

/// <summary>
/// A component that writes each step it receives to the journal as "label.Step" and counts them. Optional
/// actions run inside a step, to make things happen at a precise moment of the lifecycle.
/// </summary>
public class Probe : Component
{
    public string Label = "";
    /// <summary>
    /// When false, the three update steps stay out of the journal but are still counted, which
    /// keeps expected journals short in tests that run many frames.
    /// </summary>
    public bool JournalPerFrameSteps = true;

    public int Awakes, Enables, Disables, Starts, Updates, FixedUpdates, LateUpdates, Destroys, Quits;
    public List<bool> Pauses = new();
    public float LastFixedDeltaTime;

    public Action<Probe>? OnAwakeDo, OnEnableDo, OnStartDo, OnUpdateDo, OnDestroyDo;

    public Probe()
    {
    }

    public Probe(string label) => Label = label;

    /// <summary>
    /// Worked out at each note, so a label set later applies from then on.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    private void Note(string step) => Journal.Add($"{Id}.{step}");

    protected override void Awake()
    {
        Awakes++;
        Note("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Enables++;
        Note("OnEnable");
        OnEnableDo?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Disables++;
        Note("OnDisable");
    }

    protected override void Start()
    {
        Starts++;
        Note("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        if (JournalPerFrameSteps)
        {
            Note("Update");
        }
        OnUpdateDo?.Invoke(this);
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        // Read inside the step, so it holds the delta that game code sees during a fixed update.
        LastFixedDeltaTime = Time.DeltaTime;
        if (JournalPerFrameSteps)
        {
            Note("FixedUpdate");
        }
    }

    protected override void LateUpdate()
    {
        LateUpdates++;
        if (JournalPerFrameSteps)
        {
            Note("LateUpdate");
        }
    }

    protected override void OnDestroy()
    {
        Destroys++;
        Note("OnDestroy");
        OnDestroyDo?.Invoke(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        Pauses.Add(paused);
        Note($"Pause({paused})");
    }

    protected override void OnApplicationQuit()
    {
        Quits++;
        Note("Quit");
    }
}
