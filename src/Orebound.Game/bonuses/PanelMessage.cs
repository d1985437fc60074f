using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.BuffSystem;

/// <summary>
/// One countdown panel of the bonus display: the bonus's text and the time left, counted down once a second for the
/// panel's whole life (also while it is hidden in the pool, so a reused panel counts again after <see cref="SetTime"/>).
/// When the count reaches 0 <see cref="HideEvent"/> fires; the scene data hides the panel there.
/// </summary>
public sealed class PanelMessage : Component
{
    public const string TickName = nameof(MatchTimeEvent);

    /// <summary>The label showing the time left.</summary>
    public Text? timer;

    /// <summary>The label showing the bonus's text.</summary>
    public Text? message;

    /// <summary>Fired by every tick that leaves the time at 0 or below.</summary>
    public SceneEvent HideEvent = new();

    /// <summary>The seconds shown.</summary>
    public int _time;

    /// <summary>Sets the time and the text; the time label follows at the next tick (or the panel's first frame).</summary>
    public void SetTime(int value, string text)
    {
        _time = value;
        CountdownLabels.Prepare(value);
        if (message != null)
        {
            message.Value = text;
        }
    }

    /// <summary>Hides the panel, returning it to the pool.</summary>
    public void Destroy() => SceneObject.SetActive(false);

    protected override void Start()
    {
        InvokeRepeating(TickName, 1f, 1f);
        ShowTime();
    }

    private void MatchTimeEvent()
    {
        _time--;
        if (_time <= 0)
        {
            HideEvent.Invoke(); // the label keeps its last time
            return;
        }
        ShowTime();
    }

    private void ShowTime()
    {
        if (timer != null)
        {
            timer.Value = CountdownLabels.Of(_time);
        }
    }
}
