using System.Collections;
using System.Globalization;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;
using Orebound.Engine.Serialization;

namespace Game.BuffSystem;

/// <summary>
/// A timed bonus pickup. Walking into it starts its timer once per lifetime: <see cref="StartEvent"/> at once (the
/// scene data switches the effect on and hides the pickup), <see cref="StopEvent"/> when the time has run out, and
/// the countdown panel and popup through <see cref="AnimationEvent"/>. The time left is saved, so a bonus running at a
/// pause resumes after a restart and a used-up one comes back used up.
/// </summary>
public class Bonus : Component, ISaveable
{
    public const string PlayerTag = "Player";

    /// <summary>Fired when the timer starts (at a restore too).</summary>
    public SceneEvent StartEvent = new();

    /// <summary>Fired when the time has run out, and when the bonus is disabled after its timer was started.</summary>
    public SceneEvent StopEvent = new();

    /// <summary>(seconds, text, show the popup): shows the bonus on screen; bound to <c>BonusUI.ShowMessage</c>.</summary>
    public SceneEvent<int, string, bool> AnimationEvent = new();

    /// <summary>How long the bonus lasts, in seconds.</summary>
    public int timeActive;

    /// <summary>The text shown with the bonus.</summary>
    public string textMessage = "";

    /// <summary>The timer, once started; never cleared, so the bonus runs once per lifetime.</summary>
    [NonSerialized] public Routine? timer;

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: seconds of scaled game time left.</summary>
    [Serializable]
    public sealed class Data
    {
        public float timeRemain;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    /// <summary>True while the timer counts down.</summary>
    public bool IsRunning => timer is { IsRunning: true };

    protected override void Awake() => _Data.timeRemain = timeActive;

    /// <summary>Shows the bonus and, the first time, starts its timer.</summary>
    public void Activate()
    {
        AnimationEvent.Invoke(timeActive, textMessage, true);
        timer ??= StartRoutine(Timer());
        this.Registrate();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            Activate();
        }
    }

    private IEnumerator Timer()
    {
        StartEvent.Invoke();
        while (_Data.timeRemain > 0f)
        {
            // Never below 0: a used-up bonus saves 0 seconds left, not a stray negative.
            _Data.timeRemain = MathF.Max(0f, _Data.timeRemain - Time.DeltaTime);
            yield return null;
        }
        StopEvent.Invoke();
    }

    protected override void OnDisable()
    {
        if (timer == null)
        {
            return;
        }
        // Disabling ends the countdown; the stop event undoes the effect.
        timer.Stop();
        StopEvent.Invoke();
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    /// <summary>What is wrong with a saved record of a bonus (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        return float.IsNaN(record.timeRemain) || float.IsPositiveInfinity(record.timeRemain)
            ? string.Format(CultureInfo.InvariantCulture, "{0}: timeRemain {1} is no number of seconds", who, record.timeRemain)
            : null;
    }

    /// <summary>
    /// Takes a saved record: with time left the bonus runs again for that long (the panel shows, the popup does not);
    /// with none left (0 or less), its start and stop events fire at once so the scene looks as after the bonus. A
    /// record whose time is no number of seconds (NaN, endless) is refused and changes nothing.
    /// </summary>
    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"bonus '{Name}'"));
        // No time left is a used-up bonus, whatever earlier builds wrote for it.
        record.timeRemain = MathF.Max(0f, record.timeRemain);
        var left = record.timeRemain;
        if (left > timeActive && timeActive >= 0)
        {
            // A bonus made shorter since the save: it runs no longer than it now lasts.
            World.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "bonus '{0}': the saved {1} seconds left are more than it lasts ({2}); it runs {2}.", Name, left, timeActive));
            record.timeRemain = timeActive;
        }
        _Data = record;
        this.Registrate();
        if (_Data.timeRemain <= 0f)
        {
            StartEvent.Invoke();
            StopEvent.Invoke();
            return;
        }
        AnimationEvent.Invoke((int)_Data.timeRemain, textMessage, false);
        if (!IsRunning)
        {
            // A record applied to a running bonus (a scene entered twice in one run) only sets its time.
            timer = StartRoutine(Timer());
        }
    }
}
