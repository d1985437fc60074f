using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

/// <summary>
/// A rewarded advertisement pad. The player walks in; once they stand still, 0.35 seconds later the pad asks for a
/// rewarded advertisement (<see cref="ShowRewards"/>), and its reward comes if the advertisement is watched to the
/// end. Leaving before the request cancels it; after a request, only leaving and coming back asks again.
/// </summary>
public abstract class AdsRewardButton : Component
{
    /// <summary>How long the player stands still before the advertisement is asked for.</summary>
    public const float SettleSeconds = 0.35f;

    private static readonly WaitForSeconds Settle = new(SettleSeconds);

    public SceneEvent EnterEvent = new();
    public SceneEvent ExitEvent = new();

    /// <summary>Tag of the collider that uses the pad.</summary>
    public string RequiredTag = "Player";

    /// <summary>The player's collider while a rest check runs.</summary>
    [NonSerialized] public Collider? targetCollider;

    private Routine? _restCheck;

    /// <summary>True from the player's entry until the advertisement is asked for or the player leaves.</summary>
    public bool IsChecking => _restCheck is { IsRunning: true };

    /// <summary>Asks for the advertisement and gives the reward when it is earned.</summary>
    public abstract void ShowRewards();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        targetCollider = other;
        EnterEvent.Invoke();
        // A second collider of the player entering while a check runs joins it instead of asking twice.
        if (!IsChecking)
        {
            _restCheck = StartRoutine(CheckRest());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        StopRoutine(_restCheck);
        _restCheck = null;
        targetCollider = null;
        ExitEvent.Invoke();
    }

    private IEnumerator CheckRest()
    {
        // The first look always counts as moving: the player has just come in.
        var remembered = new Vector3(float.NaN);
        while (true)
        {
            var target = targetCollider;
            if (target == null || target.IsDestroyed)
            {
                _restCheck = null;
                yield break;
            }
            var here = target.Transform.Position;
            if (Vector3.Distance(remembered, here) == 0f)
            {
                break; // it has not moved since the last frame
            }
            remembered = here;
            yield return null;
        }
        // Moving again during the wait does not cancel the request; only leaving does.
        yield return Settle;
        _restCheck = null;
        targetCollider = null;
        ShowRewards();
    }
}
