using System.Numerics;
using Orebound.Engine.Tests.Events;

namespace Orebound.Engine.Tests.Cloning;

/// <summary>A component holding every kind of reference and value a template carries.</summary>
public sealed class Wiring : Component
{
    public SceneObject? Self;
    public Transform? Point;
    public Wiring? Peer;
    public Receiver? Target;
    public List<Transform> Points = new();
    public Transform[] PointArray = Array.Empty<Transform>();
    public List<Receiver> Receivers = new();
    public Slot Nested = new();
    public List<Slot> Slots = new();
    public SlotPair Pair;
    public EventItemKind? Kind;
    public SceneObject? Outside;
    public Wiring? OutsideWiring;
    public SceneEvent Fired = new();
    public int Number;
    public string Text = "";
    public Vector3 Offset;
    [SerializeField] private int _secret;
    private int _runTimeOnly = -1;

    /// <summary>What the creation step saw in <see cref="Self"/> and <see cref="Peer"/>.</summary>
    [NonSerialized] public SceneObject? SelfAtAwake;
    [NonSerialized] public Wiring? PeerAtAwake;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int RunTimeOnly
    {
        get => _runTimeOnly;
        set => _runTimeOnly = value;
    }

    protected override void Awake()
    {
        SelfAtAwake = Self;
        PeerAtAwake = Peer;
    }
}

/// <summary>A nested record class.</summary>
public sealed class Slot
{
    public Transform? Anchor;
    public int Count;
    public Slot? Next;
}

/// <summary>A nested record struct.</summary>
public struct SlotPair
{
    public Transform? Anchor;
    public int Count;
}
