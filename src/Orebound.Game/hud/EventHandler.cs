using Game.UpgradeSystem;
using Orebound.Engine;

/// <summary>
/// Relays an upgrade track's purchases into the level: every level bought of <see cref="target"/>, paid for or given,
/// invokes <see cref="_Event"/> (a purchase sound, a burst). The track outlives the level, so the handler takes its
/// listener off again when its level goes: a level entered again has only its own handler listening.
/// </summary>
public sealed class EventHandler : Component
{
    public SceneEvent _Event = new();

    /// <summary>The track whose purchases are relayed.</summary>
    public UpgradeTable? target;

    private Action? _listener;
    private UpgradeTable? _listening;

    public void Invoke() => _Event.Invoke();

    protected override void Start()
    {
        if (target == null)
        {
            return;
        }
        _listening = target;
        _listening.UpgradeEvent.AddListener(_listener = Invoke);
    }

    protected override void OnDestroy()
    {
        if (_listening != null && _listener != null)
        {
            _listening.UpgradeEvent.RemoveListener(_listener);
        }
    }
}
