using System.Collections;
using System.Numerics;
using Game;
using Game.AdsSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;
using Orebound.Engine.UI;

/// <summary>
/// A rewarded advertisement pad. The player walks in; once they stand still, <see cref="RestSeconds"/> later the pad
/// asks for a rewarded advertisement (<see cref="ShowRewards"/>), and its reward comes if the advertisement is watched
/// to the end. Leaving before the request cancels it; after a request, only leaving and coming back asks again. The
/// pad says what it gives over it ("Watch: +20 gold") and its ring fills while the player rests, so nobody is sent
/// into an advertisement by surprise.
/// </summary>
public abstract class AdsRewardButton : Component, IContentRules
{
    /// <summary>The rest before the advertisement when the scene data sets none.</summary>
    public const float SettleSeconds = 0.35f;

    /// <summary>Seconds of game time the player rests on the pad before the advertisement is asked for.</summary>
    public float RestSeconds = SettleSeconds;

    /// <summary>The words over the pad; <see cref="LabelFormat"/> with {0} the reward ("Watch: {0}").</summary>
    public Text? Label;

    public string LabelFormat = "Watch: {0}";

    /// <summary>Fills while the player rests on the pad.</summary>
    public RestRing? Ring;

    public SceneEvent EnterEvent = new();
    public SceneEvent ExitEvent = new();

    /// <summary>Tag of the collider that uses the pad.</summary>
    public string RequiredTag = "Player";

    /// <summary>The player's collider while a rest check runs.</summary>
    [NonSerialized] public Collider? targetCollider;

    private Routine? _restCheck;

    /// <summary>True from the player's entry until the advertisement is asked for or the player leaves.</summary>
    public bool IsChecking => _restCheck is { IsRunning: true };

    /// <summary>What the pad gives, in a few words ("+20 gold"); the advertisement's overlay names it too.</summary>
    public abstract string RewardText { get; }

    /// <summary>Asks for the advertisement and gives the reward when it is earned.</summary>
    public abstract void ShowRewards();

    public abstract void CheckRules(ContentRuleReport report);

    protected override void Start() => ShowLabel();

    /// <summary>Writes the pad's words again (its reward changed: a station moved on).</summary>
    public void ShowLabel()
    {
        if (Label == null)
        {
            return;
        }
        Label.Value = TextFormat.Safe(LabelFormat, RewardText);
    }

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
        Ring?.Show(0f);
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
        var rested = 0f;
        while (rested < RestSeconds)
        {
            Ring?.Show(RestSeconds > 0f ? rested / RestSeconds : 1f);
            yield return null;
            rested += Time.DeltaTime;
        }
        Ring?.Show(1f);
        _restCheck = null;
        targetCollider = null;
        ShowRewards();
        Ring?.Show(0f);
    }
}
