using Game.BuffSystem;
using Orebound.Engine;

/// <summary>
/// The screen's bonus display: a countdown panel per bonus shown and a text popup per bonus picked up, taken from
/// pools made on creation. A pool that runs short grows by one clone and keeps it; panels and popups go back by
/// hiding themselves.
/// </summary>
public sealed class BonusUI : Component
{
    /// <summary>The container of the countdown panels.</summary>
    public Transform? parentTimer;

    /// <summary>The container of the popups.</summary>
    public Transform? parentMessage;

    /// <summary>The panel to clone.</summary>
    public PanelMessage? timer;

    /// <summary>The popup to clone.</summary>
    public MessagePopup? _message;

    public int TimersPoolSize = 5;

    [NonSerialized] public List<PanelMessage> timersPool = new();

    public int MessagePoolSize = 3;

    [NonSerialized] public List<MessagePopup> messagesPool = new();

    protected override void Awake()
    {
        timersPool = new List<PanelMessage>(Math.Max(0, TimersPoolSize));
        for (var i = 0; i < TimersPoolSize && timer != null; i++)
        {
            Pooled(timer, parentTimer, timersPool).SceneObject.SetActive(false);
        }
        messagesPool = new List<MessagePopup>(Math.Max(0, MessagePoolSize));
        for (var i = 0; i < MessagePoolSize && _message != null; i++)
        {
            Pooled(_message, parentMessage, messagesPool).SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows a countdown panel of <paramref name="time"/> seconds with <paramref name="message"/>, and a popup too when <paramref name="showMessage"/>.</summary>
    public void ShowMessage(int time, string message, bool showMessage)
    {
        var panel = Take(timersPool, timer, parentTimer);
        panel?.SetTime(time, message);
        if (showMessage)
        {
            Take(messagesPool, _message, parentMessage)?.SetText(message);
        }
    }

    private T? Take<T>(List<T> pool, T? template, Transform? parent) where T : Component
    {
        foreach (var item in pool)
        {
            if (!item.IsDestroyed && !item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(true);
                return item;
            }
        }
        if (template == null)
        {
            World.Log.Warning($"BonusUI '{Name}': no {typeof(T).Name} to show; its template is missing.");
            return null;
        }
        var grown = Pooled(template, parent, pool);
        grown.SceneObject.SetActive(true);
        return grown;
    }

    private static T Pooled<T>(T template, Transform? parent, List<T> pool) where T : Component
    {
        var clone = Instantiate(template, parent);
        pool.Add(clone);
        return clone;
    }
}
