using System.Collections;
using System.Numerics;
using Orebound.Engine.Routines;

namespace Orebound.Engine.Feedback;

/// <summary>
/// Shakes its object (a camera on its rig) with every haptic pattern played: an offset in the object's own
/// right/up plane that follows the pattern's pulses in real time, so it also plays out while the game is paused.
/// A new pattern takes over from one still shaking. Between shakes it costs nothing per frame.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Scales every pattern's offset (0 turns the shake off).</summary>
    public float Strength = 1f;

    private readonly ShakeRun _run;
    private Action<HapticPattern, HapticProfile>? _onPlayed;
    private HapticFeedback? _haptics;
    private Routine? _routine;
    private HapticProfile? _profile;
    private Vector3 _rest;
    private float _elapsed;

    public CameraShake() => _run = new ShakeRun(this);

    /// <summary>The pattern shaking now, if any.</summary>
    public HapticProfile? Current => _profile;

    protected override void Awake() => _routine = ReserveRoutine();

    protected override void OnEnable()
    {
        _haptics = World.Get<HapticFeedback>();
        _haptics.Played += _onPlayed ??= OnPlayed;
    }

    protected override void OnDisable()
    {
        if (_haptics != null && _onPlayed != null)
        {
            _haptics.Played -= _onPlayed;
        }
        StopRoutine(_routine);
        Settle();
    }

    private void OnPlayed(HapticPattern pattern, HapticProfile profile)
    {
        if (Strength <= 0f || profile.Duration <= 0f || !IsActiveAndEnabled)
        {
            return;
        }
        if (_profile == null)
        {
            _rest = Transform.LocalPosition;
        }
        _profile = profile;
        _elapsed = 0f;
        _run.Rewind();
        _routine = RestartRoutine(_routine, _run);
    }

    private bool Advance()
    {
        var profile = _profile;
        if (profile == null)
        {
            return false;
        }
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= profile.Duration)
        {
            Settle();
            return false;
        }
        var offset = profile.Offset(_elapsed) * Strength;
        Transform.LocalPosition = _rest + Vector3.Transform(new Vector3(offset.X, offset.Y, 0f), Transform.LocalRotation);
        return true;
    }

    private void Settle()
    {
        if (_profile == null)
        {
            return;
        }
        _profile = null;
        Transform.LocalPosition = _rest;
    }

    // A reusable routine body: shaking allocates nothing however often it starts.
    private sealed class ShakeRun : IEnumerator
    {
        private readonly CameraShake _owner;
        private bool _started;

        public ShakeRun(CameraShake owner) => _owner = owner;

        public object? Current => null;

        public void Rewind() => _started = false;

        public bool MoveNext()
        {
            if (!_started)
            {
                // The first step runs inside the call that played the pattern: the shake shows from the next frame on.
                _started = true;
                return true;
            }
            return _owner.Advance();
        }

        public void Reset() => Rewind();
    }
}
