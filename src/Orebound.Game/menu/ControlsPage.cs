using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Game.MenuSystem;

/// <summary>
/// The pause menu's "Controls" page: each action (walking four ways, pause, the screenshot, the frame-rate readout,
/// fullscreen) with its two keys. A click on a key (or A on it) waits for the next key pressed and binds it there; a
/// key another action holds is refused with a message, and a click anywhere else on the page (or B) stops waiting.
/// "Reset" puts every key back to its default. Below the keys, the interface size (100 to 200 %) of the HUD and the
/// menus. Everything chosen here is kept in the settings (<see cref="KeyBindings"/>, <see cref="InterfaceScale"/>).
/// </summary>
public sealed class ControlsPage : Component
{
    public const string WaitingLabel = "press a key";

    /// <summary>The menu's main card, hidden while the page shows.</summary>
    public SceneObject? MainCard;

    /// <summary>The keys' labels, two per action in the order of <see cref="ControlAction"/>: first key, second key.</summary>
    public List<Text> Slots = new();

    /// <summary>What the page has to say: what it waits for, a key refused, a key bound.</summary>
    public Text? Message;

    public Slider? InterfaceSize;
    public Text? InterfaceSizeLabel;

    private Action<KeyCode>? _onCode;
    private int _shownChanges = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake() => _onCode = OnCode;

    protected override void OnEnable()
    {
        World.Get<KeyInput>().AddCodeListener(_onCode!);
        Say("Click a key to change it, then press the new one.");
        ShowInterfaceSize();
    }

    protected override void OnDisable()
    {
        World.Get<KeyInput>().RemoveCodeListener(_onCode!);
        World.Get<KeyBindings>().ListeningFor = null;
    }

    protected override void Update()
    {
        var bindings = World.Get<KeyBindings>();
        if (bindings.Changes != _shownChanges)
        {
            ShowKeys();
        }
    }

    /// <summary>Shows the page in place of the menu's main card.</summary>
    public void Open()
    {
        MainCard?.SetActive(false);
        SceneObject.SetActive(true);
        ShowKeys();
        World.Log.Info("Pause menu: controls");
    }

    /// <summary>Back to the menu's main card (the page's "Back", B, or the menu closing).</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        World.Get<KeyBindings>().ListeningFor = null;
        SceneObject.SetActive(false);
        MainCard?.SetActive(true);
    }

    /// <summary>Waits for the key of one slot: <paramref name="slotIndex"/> is twice the action's number, plus 1 for its second key.</summary>
    public void Listen(int slotIndex)
    {
        if (slotIndex < 0 || slotIndex >= KeyBindings.Actions.Length * KeyBindings.SlotsPerAction)
        {
            return;
        }
        var action = KeyBindings.Actions[slotIndex / KeyBindings.SlotsPerAction];
        World.Get<KeyBindings>().ListeningFor = (action, slotIndex % KeyBindings.SlotsPerAction);
        ShowKeys();
        Say($"Press the new key for {KeyBindings.Label(action)} (click elsewhere to keep it)");
    }

    /// <summary>Stops waiting for a key; the binding stays as it was.</summary>
    public void CancelListening()
    {
        var bindings = World.Get<KeyBindings>();
        if (bindings.ListeningFor == null)
        {
            return;
        }
        bindings.ListeningFor = null;
        ShowKeys();
        Say("Nothing changed.");
    }

    /// <summary>B on the page: stops waiting for a key if it waits, else back to the main card.</summary>
    public void Back()
    {
        if (World.Get<KeyBindings>().ListeningFor != null)
        {
            CancelListening();
        }
        else
        {
            Close();
        }
    }

    public void ResetKeys()
    {
        var bindings = World.Get<KeyBindings>();
        bindings.ListeningFor = null;
        bindings.Reset();
        ShowKeys();
        Say("Every key is back to its default.");
    }

    /// <summary>The interface size in percent while the slider moves.</summary>
    public void SetInterfaceSize(float percent)
    {
        World.Get<InterfaceScale>().Percent = (int)MathF.Round(percent);
        ShowInterfaceSize();
    }

    /// <summary>The slider let go: the size is kept.</summary>
    public void KeepInterfaceSize(float percent)
    {
        SetInterfaceSize(percent);
        World.Get<InterfaceScale>().Store();
        World.Log.Info($"Pause menu: interface size {World.Get<InterfaceScale>().Percent} %");
    }

    private void OnCode(KeyCode code)
    {
        var bindings = World.Get<KeyBindings>();
        if (bindings.ListeningFor is not { } wanted)
        {
            return;
        }
        bindings.ListeningFor = null;
        if (bindings.TryBind(wanted.Action, wanted.Slot, code, out var refusal))
        {
            Say($"{KeyBindings.Label(wanted.Action)}: {KeyNames.Of(code)}");
        }
        else
        {
            Say(refusal);
            World.Log.Info($"Controls: {KeyNames.Of(code)} refused for {KeyBindings.Label(wanted.Action)}: {refusal}");
        }
        ShowKeys();
    }

    private void ShowKeys()
    {
        var bindings = World.Get<KeyBindings>();
        _shownChanges = bindings.Changes;
        for (var i = 0; i < Slots.Count && i < KeyBindings.Actions.Length * KeyBindings.SlotsPerAction; i++)
        {
            if (Slots[i] == null)
            {
                continue;
            }
            var action = KeyBindings.Actions[i / KeyBindings.SlotsPerAction];
            var slot = i % KeyBindings.SlotsPerAction;
            Slots[i].Value = bindings.ListeningFor == (action, slot) ? WaitingLabel : KeyNames.Of(bindings.Get(action, slot));
        }
    }

    private void ShowInterfaceSize()
    {
        var percent = World.Get<InterfaceScale>().Percent;
        InterfaceSize?.SetValueWithoutNotify(percent);
        if (InterfaceSizeLabel != null)
        {
            InterfaceSizeLabel.Value = $"{percent} %";
        }
    }

    private void Say(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }
}
