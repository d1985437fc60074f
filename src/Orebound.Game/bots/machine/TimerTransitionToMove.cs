using Orebound.Engine;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// Raised <see cref="time"/> seconds after it was enabled (the waiting state's way back to moving). Disabling it stops
/// its timer, so the timer of an earlier visit never raises the flag during a later one.
/// </summary>
public sealed class TimerTransitionToMove : Transition
{
    public float time;

    private Routine? _timer;
    private PassRoutine? _timerBody;
    private readonly WaitForSeconds _wait = new(0f);

    protected override void OnCreated()
    {
        _timerBody = new PassRoutine(Raise);
        _timer = ReserveRoutine();
    }

    protected override void OnEnable()
    {
        NeedTransit = false;
        _wait.Seconds = time;
        _timer = RestartRoutine(_timer, _timerBody!.Arm(first: _wait));
    }

    protected override void OnDisable() => StopRoutine(_timer);

    private bool Raise()
    {
        NeedTransit = true;
        return false;
    }
}
