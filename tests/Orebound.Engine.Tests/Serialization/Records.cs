/*
 * Record types that the JSON tests write and read. Field names serve as the JSON keys and
 * declaration order as the order in the text, so renaming or moving a field breaks the expected
 * strings.
 */
using System.Numerics;

namespace Orebound.Engine.Tests.Serialization;

public class BaseRecord
{
    public int baseValue;
}

/// <summary>A save record with every supported kind of field, and some that are not serialized.</summary>
public sealed class SampleRecord : BaseRecord
{
    public const int Version = 2;

    public float ratio;
    public bool flag;
    public string name = "";
    public List<Vector2Int> cells = new();
    public Inner inner = new();
    [SerializeField] private int _hidden;
    /// <summary>
    /// Not zero, so a kept default can be told from a cleared field.
    /// </summary>
    public int lives = 3;
    public Mode mode;
    public int[] marks = Array.Empty<int>();
    public List<Inner> rows = new();
    [NonSerialized] public int runTimeOnly;
    public readonly int readOnlyValue;

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    public int AutoProperty { get; set; }
}

public sealed class Inner
{
    public int count;
    public Vector3 where;
}

/// <summary>
/// Records store the number, so the order of the members matters.
/// </summary>
public enum Mode
{
    Idle,
    Digging,
    Carrying,
}

public sealed class FloatRecord
{
    public float value;
}

public sealed class TextRecord
{
    public string text = "";
}

public sealed class HoldsATransform
{
    public Transform? where;
}
