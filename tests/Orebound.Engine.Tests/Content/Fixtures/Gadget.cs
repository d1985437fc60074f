/*
 * Gives the field tests a target with many value types, plus the nested records DropRow, Price and
 * Settings. Several fields start away from their type's zero value, so a test can tell a kept
 * initializer from an overwritten or cleared field.
 */
using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Tests.Content.Fixtures;

public enum GadgetMode { Idle, Digging, Carrying }

/// <summary>
/// Each flag has its own bit, so names combine with OR: Shiny and Fragile give 5.
/// </summary>
[Flags]
public enum GadgetFlags { None = 0, Shiny = 1, Heavy = 2, Fragile = 4 }

/// <summary>A component with a field of every kind scene data can set.</summary>
public sealed class Gadget : Component
{
    public bool Armed;
    public int Hits = 3;
    public long Big;
    public byte Small;
    public float Speed = 1.5f;
    public double Precise;
    public string Label = "default";
    public char Letter;
    public GadgetMode Mode;
    public GadgetFlags Flags;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Extra;
    public Quaternion Facing = Quaternion.Identity;
    public Color Tint = Color.White;
    public Vector2Int Grid;
    public Curve? Falloff;
    public LayerMask Mask;
    public int PickableLayer;
    public List<int> Numbers = new();
    public float[] Weights = Array.Empty<float>();
    public List<Vector3> Points = new();
    public DropRow[] Drops = Array.Empty<DropRow>();
    public Price Cost;
    public Settings Setup = new();

    /// <summary>
    /// The attribute lets data set this private field under its exact name, "_secret"; Secret lets
    /// tests read it.
    /// </summary>
    [SerializeField]
    private float _secret = 2f;

    public Dictionary<string, int> RunTimeOnly = new();

    public float Secret => _secret;
}

/// <summary>A nested record: a drop row with a template reference.</summary>
public sealed class DropRow
{
    public Item? DropPrefab;
    public float Chanse;
    /// <summary>
    /// A row that leaves out count keeps this 1.
    /// </summary>
    public int count = 1;
}

/// <summary>A nested struct record.</summary>
public struct Price
{
    public int count;
    public Storage? storage;
}

/// <summary>A nested record with lists inside.</summary>
public sealed class Settings
{
    public List<Vector3> SpawnOffsets = new();
    public int Stages = 1;
    public string Note = "";
}
