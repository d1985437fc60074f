using System.Collections;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

/// <summary>
/// Brings a fallen character back: <see cref="Respawn"/> hides it (nobody can see, hit or heal it), and after
/// <see cref="RespawnDelay"/> seconds puts it back where it stood when the level started, at full health. It sits on
/// an object of its own: hiding the character would end a routine running on the character.
/// </summary>
public sealed class Respawner : Component
{
    /// <summary>Where the character comes back; moved on creation to where the character stands.</summary>
    public Transform? RespawnPoint;

    /// <summary>The character's motor; switching it off takes the character out of physics while it is moved.</summary>
    public CharacterMotor? Target;

    public float RespawnDelay = 2f;

    private Routine? _respawning;

    /// <summary>True from <see cref="Respawn"/> until the character is back.</summary>
    public bool IsRespawning => _respawning is { IsRunning: true };

    protected override void Awake()
    {
        RespawnPoint ??= Transform;
        if (Target != null)
        {
            RespawnPoint.Position = Target.Transform.Position;
        }
    }

    /// <summary>Hides the character and brings it back after the delay. A call while it is away changes nothing.</summary>
    public void Respawn()
    {
        if (Target == null || IsRespawning)
        {
            return;
        }
        _respawning = StartRoutine(Respawning(Target));
    }

    private IEnumerator Respawning(CharacterMotor target)
    {
        target.SceneObject.SetActive(false);
        yield return new WaitForSeconds(RespawnDelay);
        if (target.IsDestroyed)
        {
            yield break;
        }
        target.Enabled = false;
        target.Transform.Position = (RespawnPoint ?? Transform).Position;
        target.SceneObject.SetActive(true);
        target.Enabled = true;
    }
}
