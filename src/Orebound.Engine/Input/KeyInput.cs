namespace Orebound.Engine.Input;

/// <summary>
/// Delivers the key presses the platform queued to whoever listens, at the world's input step right after the
/// pointer events of the same frame. Listeners subscribe while they run (a menu in <c>OnEnable</c>, out again in
/// <c>OnDisable</c>); one that throws is logged and the others still hear the key.
/// </summary>
public sealed class KeyInput : IWorldService<KeyInput>, IWorldSystem
{
    private readonly World _world;
    private readonly Queue<Key> _queue = new();
    private readonly List<Action<Key>> _listeners = new();
    private readonly List<Action<Key>> _calling = new();

    private KeyInput(World world) => _world = world;

    // After the UI has heard the frame's pointers, so a press and a key of one frame arrive in a fixed order.
    int IWorldSystem.Order => SystemOrder.UIInput + 10;

    static KeyInput IWorldService<KeyInput>.Create(World world) => new(world);

    public int PendingCount => _queue.Count;

    /// <summary>Queues a press for the next input step.</summary>
    public void Enqueue(Key key) => _queue.Enqueue(key);

    public void AddListener(Action<Key> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<Key> listener) => _listeners.Remove(listener);

    public void OnInput(World world)
    {
        while (_queue.Count > 0)
        {
            var key = _queue.Dequeue();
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
}
