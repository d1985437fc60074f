using System.Collections.Concurrent;
using System.Reflection;

namespace Orebound.Engine;

/// <summary>
/// The per-frame, per-physics-step and late lists of components. A component joins a list only if its type
/// overrides that step, so thousands of blocks with no per-frame work cost nothing per frame.
/// </summary>
internal sealed class ComponentLoop
{
    private readonly World _world;
    private readonly SlotList _update = new();
    private readonly SlotList _fixed = new();
    private readonly SlotList _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly HashSet<Component> _noticeHearers = new(ReferenceEqualityComparer.Instance);

    public ComponentLoop(World world) => _world = world;

    public int UpdateCount => _update.Count;

    /// <summary>The components that ran once and whose type hears the app's pause or quit notice, until destroyed; in no order.</summary>
    public IReadOnlyCollection<Component> NoticeHearers => _noticeHearers;

    public void Register(Component c)
    {
        var info = StepOverrides.Of(c.GetType());
        if (info.Update && c.LoopSlotUpdate < 0)
        {
            c.LoopSlotUpdate = _update.Add(c);
        }
        if (info.FixedUpdate && c.LoopSlotFixed < 0)
        {
            c.LoopSlotFixed = _fixed.Add(c);
        }
        if (info.LateUpdate && c.LoopSlotLate < 0)
        {
            c.LoopSlotLate = _late.Add(c);
        }
        if (info.Pause || info.Quit)
        {
            _noticeHearers.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        _noticeHearers.Remove(c);
        if (c.LoopSlotUpdate >= 0)
        {
            _update.Remove(c.LoopSlotUpdate);
            c.LoopSlotUpdate = -1;
        }
        if (c.LoopSlotFixed >= 0)
        {
            _fixed.Remove(c.LoopSlotFixed);
            c.LoopSlotFixed = -1;
        }
        if (c.LoopSlotLate >= 0)
        {
            _late.Remove(c.LoopSlotLate);
            c.LoopSlotLate = -1;
        }
    }

    /// <summary>
    /// The component's own queued flag guards against duplicates; nothing is checked here.
    /// </summary>
    public void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Runs Start of every component enabled since the last frame; Starts that enable more run them too.</summary>
    public void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Moving the queue into a batch lets a Start enable other components, which append to
            // the queue, without changing the list being enumerated. The outer loop then picks
            // those up.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.RunStart();
            }
            _startBatch.Clear();
        }
    }

    public void RunUpdate()
    {
        // The count is taken once, so components registered during the pass land beyond it and
        // wait for the next one.
        var count = _update.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _update[i];
            if (c != null && c.IsActiveAndEnabled && c.HasStarted)
            {
                c.RunUpdate();
            }
        }
        // Compacting only after the walk keeps the indices steady while steps destroy components.
        Compact(_update, static (c, slot) => c.LoopSlotUpdate = slot);
    }

    public void RunFixedUpdate()
    {
        var count = _fixed.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _fixed[i];
            if (c != null && c.IsActiveAndEnabled && c.HasStarted)
            {
                c.RunFixedUpdate();
            }
        }
        Compact(_fixed, static (c, slot) => c.LoopSlotFixed = slot);
    }

    public void RunLateUpdate()
    {
        var count = _late.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _late[i];
            if (c != null && c.IsActiveAndEnabled && c.HasStarted)
            {
                c.RunLateUpdate();
            }
        }
        Compact(_late, static (c, slot) => c.LoopSlotLate = slot);
    }

    private static void Compact(SlotList list, Action<Component, int> setSlot)
    {
        // Compacts once at least a quarter of the slots are holes: with 100 slots, 24 holes stay
        // and 25 trigger it. The first test spares an empty list, where 0 >= 0 would hold.
        if (list.Holes > 0 && list.Holes * 4 >= list.Count)
        {
            list.Compact(setSlot);
        }
    }

    /// <summary>A list whose removals leave holes, filled in by an occasional compaction, so indices stay stable during a pass.</summary>
    private sealed class SlotList
    {
        private Component?[] _items = new Component?[64];

        /// <summary>
        /// Counts used slots, holes included, so it is the bound for a walk and not the number of
        /// live components.
        /// </summary>
        public int Count { get; private set; }
        public int Holes { get; private set; }

        public Component? this[int i] => _items[i];

        public int Add(Component c)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
            _items[Count] = c;
            return Count++;
        }

        public void Remove(int slot)
        {
            if (_items[slot] != null)
            {
                _items[slot] = null;
                Holes++;
            }
        }

        /// <summary>
        /// Slides live entries down in order and reports each new slot to its component: A, hole, B
        /// becomes A in 0, B in 1, with Count 2. The write index never passes the read index, so no
        /// unread entry is overwritten.
        /// </summary>
        public void Compact(Action<Component, int> setSlot)
        {
            var write = 0;
            for (var read = 0; read < Count; read++)
            {
                var c = _items[read];
                if (c == null)
                {
                    continue;
                }
                _items[write] = c;
                setSlot(c, write);
                write++;
            }
            // Drops the stale references left in the tail.
            Array.Clear(_items, write, Count - write);
            Count = write;
            Holes = 0;
        }
    }
}

/// <summary>Which per-frame steps, and which of the app's pause and quit notices, a component type overrides; looked up once per type.</summary>
internal sealed record StepOverrides(bool Update, bool FixedUpdate, bool LateUpdate, bool Pause, bool Quit)
{
    private static readonly ConcurrentDictionary<Type, StepOverrides> Cache = new();

    public static StepOverrides Of(Type type) => Cache.GetOrAdd(type, static t => new StepOverrides(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate"),
        Overrides(t, "OnApplicationPause", typeof(bool)), Overrides(t, "OnApplicationQuit")));

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
