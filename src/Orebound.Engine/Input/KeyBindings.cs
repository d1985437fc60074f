using System.Collections.Immutable;

namespace Orebound.Engine.Input;

/// <summary>
/// Which keys do what: two keys per action (<see cref="ControlAction"/>), the second one may be none. The window
/// reads them every frame; the pause menu's Controls page changes them. Kept in the prefs, one key each ("KeyWalkUp",
/// "KeyWalkUp2", ... holding the key's number): a value that is no key, or a key another action already holds, costs
/// only that entry, which takes its default (or none, when the default is taken too) and is said in the log.
/// </summary>
public sealed class KeyBindings : IWorldService<KeyBindings>, IWorldSystem
{
    public const int SlotsPerAction = 2;

    public static readonly ImmutableArray<ControlAction> Actions = [.. Enum.GetValues<ControlAction>()];

    private static readonly KeyCode[,] Defaults =
    {
        { KeyCode.W, KeyCode.Up },
        { KeyCode.S, KeyCode.Down },
        { KeyCode.A, KeyCode.Left },
        { KeyCode.D, KeyCode.Right },
        { KeyCode.Escape, KeyCode.Pause },
        { KeyCode.F12, KeyCode.None },
        { KeyCode.F3, KeyCode.None },
        { KeyCode.F11, KeyCode.None },
    };

    private readonly World _world;
    private readonly KeyCode[,] _keys = new KeyCode[Actions.Length, SlotsPerAction];

    private KeyBindings(World world)
    {
        _world = world;
        Read();
    }

    int IWorldSystem.Order => SystemOrder.Observers;

    // Read from the prefs when first asked for.
    static KeyBindings IWorldService<KeyBindings>.Create(World world) => new(world);

    /// <summary>The prefs key of one binding: "KeyWalkUp" for the first, "KeyWalkUp2" for the second.</summary>
    public static string PrefsKey(ControlAction action, int slot) => slot == 0 ? $"Key{action}" : $"Key{action}{slot + 1}";

    public static KeyCode Default(ControlAction action, int slot) => Defaults[(int)action, slot];

    /// <summary>What the Controls page calls an action.</summary>
    public static string Label(ControlAction action) => action switch
    {
        ControlAction.WalkUp => "Walk up",
        ControlAction.WalkDown => "Walk down",
        ControlAction.WalkLeft => "Walk left",
        ControlAction.WalkRight => "Walk right",
        ControlAction.Pause => "Pause",
        ControlAction.Screenshot => "Screenshot",
        ControlAction.FrameRate => "Frame rate",
        _ => "Fullscreen",
    };

    /// <summary>The binding a page waits to hear a key for, or null: while set, the platform hands every key to the game as it is.</summary>
    public (ControlAction Action, int Slot)? ListeningFor { get; set; }

    /// <summary>Counts every change, so what shows the keys redraws only when they changed.</summary>
    public int Changes { get; private set; }

    public KeyCode Get(ControlAction action, int slot) => _keys[(int)action, slot];

    /// <summary>True when <paramref name="code"/> is one of the action's keys.</summary>
    public bool IsBound(ControlAction action, KeyCode code)
    {
        if (code == KeyCode.None)
        {
            return false;
        }
        for (var slot = 0; slot < SlotsPerAction; slot++)
        {
            if (_keys[(int)action, slot] == code)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The action and slot that hold <paramref name="code"/>, or null.</summary>
    public (ControlAction Action, int Slot)? Holder(KeyCode code)
    {
        if (code == KeyCode.None)
        {
            return null;
        }
        foreach (var action in Actions)
        {
            for (var slot = 0; slot < SlotsPerAction; slot++)
            {
                if (_keys[(int)action, slot] == code)
                {
                    return (action, slot);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="code"/> to the action's slot and keeps it, unless another action or slot holds the key:
    /// then nothing changes and <paramref name="refusal"/> says why.
    /// </summary>
    public bool TryBind(ControlAction action, int slot, KeyCode code, out string refusal)
    {
        refusal = "";
        if (!Enum.IsDefined(code) || code == KeyCode.None)
        {
            refusal = "That key cannot be bound";
            return false;
        }
        if (Holder(code) is { } holder && holder != (action, slot))
        {
            refusal = $"{KeyNames.Of(code)} is already the key for {Label(holder.Action)}: pick another";
            return false;
        }
        _keys[(int)action, slot] = code;
        Changes++;
        Store();
        _world.Log.Info($"Controls: {Label(action)} on {KeyNames.Of(code)}");
        return true;
    }

    /// <summary>Every action back on its default keys, kept.</summary>
    public void Reset()
    {
        foreach (var action in Actions)
        {
            for (var slot = 0; slot < SlotsPerAction; slot++)
            {
                _keys[(int)action, slot] = Default(action, slot);
            }
        }
        Changes++;
        Store();
        _world.Log.Info("Controls: every key back to its default");
    }

    private void Store()
    {
        foreach (var action in Actions)
        {
            for (var slot = 0; slot < SlotsPerAction; slot++)
            {
                _world.Prefs.SetInt(PrefsKey(action, slot), (int)_keys[(int)action, slot]);
            }
        }
        try
        {
            _world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Controls: the keys could not be kept: {e.Message}; they hold for this run.");
        }
    }

    // Entry by entry: a damaged one takes its default, or none when that is taken already. Two entries can only hold
    // one key through damage (a binding never takes a key held elsewhere); an entry on its own default is read first,
    // so the one that yields is the one that changed.
    private void Read()
    {
        foreach (var action in Actions)
        {
            for (var slot = 0; slot < SlotsPerAction; slot++)
            {
                _keys[(int)action, slot] = KeyCode.None;
            }
        }
        var stored = new List<(ControlAction Action, int Slot, int Value)>();
        var refused = new List<(ControlAction Action, int Slot)>();
        foreach (var action in Actions)
        {
            for (var slot = 0; slot < SlotsPerAction; slot++)
            {
                var key = PrefsKey(action, slot);
                if (!_world.Prefs.HasKey(key))
                {
                    refused.Add((action, slot));
                    continue;
                }
                var value = _world.Prefs.GetInt(key);
                if (value == (int)Default(action, slot))
                {
                    _keys[(int)action, slot] = Default(action, slot);
                }
                else
                {
                    stored.Add((action, slot, value));
                }
            }
        }
        foreach (var (action, slot, value) in stored)
        {
            var key = PrefsKey(action, slot);
            var code = (KeyCode)value;
            if (!Enum.IsDefined(code))
            {
                _world.Log.Warning($"Settings: {key} holds {value}, which is no key; {Label(action)} takes its default");
                refused.Add((action, slot));
            }
            else if (code != KeyCode.None && Holder(code) is { } holder)
            {
                _world.Log.Warning($"Settings: {key} holds {KeyNames.Of(code)}, the key of {Label(holder.Action)} already; {Label(action)} takes its default");
                refused.Add((action, slot));
            }
            else
            {
                _keys[(int)action, slot] = code;
            }
        }
        // Defaults last, so a stored key always wins over a default that would take it.
        foreach (var (action, slot) in refused)
        {
            var fallback = Default(action, slot);
            _keys[(int)action, slot] = Holder(fallback) == null ? fallback : KeyCode.None;
        }
    }
}
