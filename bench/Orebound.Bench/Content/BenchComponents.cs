using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Content;

/// <summary>A block kind: the shared data every block of the kind reads.</summary>
public sealed class BenchBlockKind : SharedAsset
{
    public int HPPerStage = 3;
    public List<Vector3> SpawnYOffsetPerStage = new();
    public List<BenchDropRow> DropList = new();
}

public sealed class BenchDropRow
{
    public float Chanse = 1f;
    public int count = 1;
}

/// <summary>The mineable part of a block: its kind, hit points and stage objects.</summary>
public sealed class BenchMineable : Component
{
    public BenchBlockKind? Config;
    public int currentStage;
    public int currentStageHP;
    public SceneObject[] Stages = Array.Empty<SceneObject>();
    public SceneEvent StageLost = new();

    public void Flash()
    {
    }
}

/// <summary>A box shape.</summary>
public sealed class BenchBox : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public LayerMask Mask;
}

/// <summary>A drawn model.</summary>
public sealed class BenchModel : Component
{
    public Color Tint = Color.White;
    public string Mesh = "cube";
    public bool CastShadows = true;
}

/// <summary>A component with a typical mix of fields, ten of which make a heavy template.</summary>
public sealed class BenchPart : Component
{
    public float Speed = 2f;
    public int Count = 3;
    public string Label = "part";
    public Vector3 Offset;
    public Transform? Pivot;
    public BenchPart? Next;
    public List<int> Values = new() { 1, 2, 3 };
    public BenchDropRow Row = new();
    public SceneEvent Done = new();

    public void Ping()
    {
    }
}
