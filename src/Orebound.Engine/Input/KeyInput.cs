namespace Orebound.Engine.Input;

/// <summary>
/// Delivers the key presses the platform queued to whoever listens, at the world's input step right after the
/// pointer events of the same frame. Listeners subscribe while they run (a menu in <c>OnEnable</c>, out again in
/// <c>OnDisable</c>); one that throws is logged and the others still hear the key. While a page waits for a key to
/// bind, the platform hands over the key itself instead (<see cref="EnqueueCode"/>), heard by the code listeners.
/// </summary>
public sealed class KeyInput : IWorldService<KeyInput>, IWorldSystem
{
    private readonly World _world;
    private readonly Queue<(Key Key, KeyCode Code)> _queue = new();
    private readonly List<Action<Key>> _listeners = new();
    private readonly List<Action<Key>> _calling = new();
    private readonly List<Action<KeyCode>> _codeListeners = new();
    private readonly List<Action<KeyCode>> _callingCodes = new();

    private KeyInput(World world) => _world = world;

    // After the UI has heard the frame's pointers, so a press and a key of one frame arrive in a fixed order.
    int IWorldSystem.Order => SystemOrder.UIInput + 10;

    static KeyInput IWorldService<KeyInput>.Create(World world) => new(world);

    public int PendingCount => _queue.Count;

    /// <summary>True from the gamepad's first use until the keys or the mouse are used again: prompts show its buttons.</summary>
    public bool UsesGamepad { get; private set; }

    /// <summary>Counts every change of <see cref="UsesGamepad"/>, so a prompt redraws only when it changed.</summary>
    public int DeviceChanges { get; private set; }

    /// <summary>Queues a press for the next input step.</summary>
    public void Enqueue(Key key) => _queue.Enqueue((key, KeyCode.None));

    /// <summary>Queues a key itself for the next input step (a page waiting for a key to bind).</summary>
    public void EnqueueCode(KeyCode code) => _queue.Enqueue((default, code));

    public void AddListener(Action<Key> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<Key> listener) => _listeners.Remove(listener);

    public void AddCodeListener(Action<KeyCode> listener) => _codeListeners.Add(listener);

    public void RemoveCodeListener(Action<KeyCode> listener) => _codeListeners.Remove(listener);

    public void OnInput(World world)
    {
        while (_queue.Count > 0)
        {
            var (key, code) = _queue.Dequeue();
            if (code != KeyCode.None)
            {
                DeliverCode(code);
                continue;
            }
            if (key is Key.GamepadInUse or Key.KeysInUse && UsesGamepad != (key == Key.GamepadInUse))
            {
                UsesGamepad = key == Key.GamepadInUse;
                DeviceChanges++;
            }
            // A copy: a listener may open a menu that starts listening, or close one that stops.
            _calling.Clear();
            _calling.AddRange(_listeners);
            foreach (var listener in _calling)
            {
                try
                {
                    listener(key);
                }
                catch (Exception e)
                {
                    _world.Log.Error($"Key {key}: a listener failed: {e}");
                }
            }
        }
    }

    private void DeliverCode(KeyCode code)
    {
        _callingCodes.Clear();
        _callingCodes.AddRange(_codeListeners);
        foreach (var listener in _callingCodes)
        {
            try
            {
                listener(code);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Key {code}: a listener failed: {e}");
            }
        }
    }
}
