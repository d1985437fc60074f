using System.Collections;
using System.Globalization;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

/// <summary>
/// A rewarded zone: once the player stands still inside it, it asks for a rewarded advertisement, and a reward is
/// given if the advertisement was watched to its end. Leaving the zone first cancels the request.
/// </summary>
public abstract class AdsRewardButton : Component
{
    /// <summary>Seconds the player stands still before the advertisement is asked for.</summary>
    public const float RestSeconds = 0.35f;

    public SceneEvent EnterEvent = new();
    public SceneEvent ExitEvent = new();
    public string RequiredTag = "Player";

    internal Collider? targetCollider;
    private Routine? _restCheck;

    /// <summary>Asks for the advertisement and gives the reward when it was earned.</summary>
    public abstract void ShowRewards();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        targetCollider = other;
        EnterEvent.Invoke();
        _restCheck = StartRoutine(WaitForRest());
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

    private IEnumerator WaitForRest()
    {
        var remembered = Vector3.Zero;
        while (targetCollider != null)
        {
            var position = targetCollider.Transform.Position;
            var distance = Vector3.Distance(remembered, position);
            World.Log.Info(distance.ToString(CultureInfo.InvariantCulture));
            if (distance == 0f)
            {
                yield return new WaitForSeconds(RestSeconds);
                ShowRewards();
                _restCheck = null;
                targetCollider = null;
                yield break;
            }
            remembered = position;
            yield return WaitForFrame.Instance;
        }
    }

    /// <summary>Stops the game's time around the reward, so nothing moves while it is handed out.</summary>
    protected void GiveReward(bool earned, Action reward)
    {
        Time.TimeScale = 0f;
        if (earned)
        {
            reward();
        }
        Time.TimeScale = 1f;
    }
}
