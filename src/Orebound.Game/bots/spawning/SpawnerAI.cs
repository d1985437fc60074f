using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// A fixed pool of bots of one kind, brought into play in waves. On creation it clones <see cref="BotsCount"/> bots and
/// parks them, inactive, in the spawn area: they are free members of their side. Every <see cref="CheckDelay"/>
/// seconds it looks whether an enemy side has anyone in play; if so, and the wave timer has raised its flag (at
/// start and every <see cref="SpawnAllowingDelay"/> seconds), every free member of the side comes into play at a
/// random point of the area. The side's free list is the pool: fallen bots come back with the next wave.
/// </summary>
public sealed class SpawnerAI : Component
{
    /// <summary>The bot template; stored active, so each clone registers with its side as it is made.</summary>
    public Targetable? BotPrefab;

    public int BotsCount = 10;

    /// <summary>The spawn area: its world position is the centre, the x and z of its local scale the full width and depth.</summary>
    public Transform? SpawnArea;

    /// <summary>The height bots are put down at (their agents stand them on the mesh).</summary>
    public float yPositionSpawn = -0.5f;

    /// <summary>Seconds between two looks for enemies in play.</summary>
    public float CheckDelay = 2f;

    [NonSerialized] public WaitForSeconds? CheckWaiting;

    [NonSerialized] public bool isSpawnAllow;

    /// <summary>Seconds between two raises of the wave flag.</summary>
    public float SpawnAllowingDelay = 10f;

    [NonSerialized] public WaitForSeconds? WaitForSpawnDelay;

    private Routine? _check;
    private Routine? _waveTimer;

    protected override void Awake()
    {
        if (BotPrefab == null)
        {
            return;
        }
        for (var i = 0; i < BotsCount; i++)
        {
            var bot = Cloner.Instantiate(BotPrefab.SceneObject, Vector3.Zero, Quaternion.Identity, Transform);
            bot.Transform.Position = SpawnPoint();
            bot.SetActive(false);
        }
    }

    protected override void Start()
    {
        WaitForSpawnDelay = new WaitForSeconds(SpawnAllowingDelay);
        _waveTimer = StartRoutine(new PassRoutine(AllowWave).Arm(between: WaitForSpawnDelay));
        CheckWaiting = new WaitForSeconds(CheckDelay);
        _check = StartRoutine(new PassRoutine(Check).Arm(between: CheckWaiting));
    }

    private bool AllowWave()
    {
        isSpawnAllow = true;
        return true;
    }

    private bool Check()
    {
        var side = BotPrefab?.FractionOfTargetable;
        if (!isSpawnAllow || side == null)
        {
            return true;
        }
        foreach (var enemy in side.Enemies)
        {
            if (enemy != null && enemy.WorkingMembers.Count > 0)
            {
                isSpawnAllow = false;
                ReleaseWave(side);
                break;
            }
        }
        return true;
    }

    /// <summary>Every free member of the side into play, the last listed first, each at a new point of this area.</summary>
    private void ReleaseWave(Fraction side)
    {
        var free = side.FreeMembers;
        var n = free.Count;
        for (var i = 0; i < n && free.Count > 0; i++)
        {
            var bot = free[^1];
            // Activated first, placed second, before any of its frame steps run.
            bot.SceneObject.SetActive(true);
            bot.Transform.Position = SpawnPoint();
            if (free.Count > 0 && free[^1] == bot)
            {
                // A member that could not come into play (its parent inactive, say) would be taken again and again.
                break;
            }
        }
    }

    /// <summary>A uniform point of the area (x drawn first, then z) at <see cref="yPositionSpawn"/>; the area's rotation does not count.</summary>
    public Vector3 SpawnPoint()
    {
        if (SpawnArea == null)
        {
            return new Vector3(Transform.Position.X, yPositionSpawn, Transform.Position.Z);
        }
        var centre = SpawnArea.Position;
        var size = SpawnArea.LocalScale;
        var x = Random.Range(centre.X - size.X / 2f, centre.X + size.X / 2f);
        var z = Random.Range(centre.Z - size.Z / 2f, centre.Z + size.Z / 2f);
        return new Vector3(x, yPositionSpawn, z);
    }
}
