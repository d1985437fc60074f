namespace Orebound.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its scene object: parameters by name, one state at a time, the
/// state's clip posing the transforms below it and calling operations at the clip's events. It runs after every
/// per-frame step, so parameters set in this frame's updates and routines count in this frame's pose.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Beyond this many passes of a looping clip in one frame the rest of the frame's events are dropped.</summary>
    public const int MaxPassesPerFrame = 1000;

    public AnimatorController? Controller;

    /// <summary>Overall playback rate, multiplying every state's own.</summary>
    public float Speed = 1f;

    private readonly AnimatorParameterSet _parameters = new();
    private readonly AnimatorPose _pose = new();
    private AnimatorGraph? _graph;
    private AnimatorController? _boundController;
    private int _state = -1;
    private double _clipTime;   // seconds into the clip: [0, length) while looping, [0, length] otherwise
    private double _passes;     // passes of the clip since the state was entered
    private bool _atStart;      // events at the entry point are still due on the first advance
    private int _stateVersion;  // changes on every state entry, so events that switch states stop the old pass
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _warnedTooManyPasses;

    /// <summary>The state playing; "" before the animator has a controller with states.</summary>
    public string CurrentStateName => EnsureBound() && _state >= 0 ? _graph!.States[_state].Name : "";

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => (float)_clipTime;

    /// <summary>Passes of the current state's clip since it was entered (0.5 half way through the first).</summary>
    public float NormalizedTime => (float)_passes;

    public void SetFloat(string name, float value)
    {
        var slot = Slot(name, AnimatorParameterType.Float);
        if (slot >= 0)
        {
            _parameters[slot] = value;
        }
    }

    public float GetFloat(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Float);
        return slot >= 0 ? _parameters[slot] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        var slot = Slot(name, AnimatorParameterType.Bool);
        if (slot >= 0)
        {
            _parameters[slot] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Bool);
        return slot >= 0 && _parameters[slot] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Trigger);
        if (slot >= 0)
        {
            _parameters[slot] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Trigger);
        if (slot >= 0)
        {
            _parameters[slot] = 0f;
        }
    }

    /// <summary>Enters the named state at once, from the start of its clip; an unknown name is ignored with a warning.</summary>
    public void Play(string stateName)
    {
        if (!EnsureBound())
        {
            return;
        }
        if (!_graph!.StateIndex.TryGetValue(stateName, out var state))
        {
            _parameters.Warn("\0state " + stateName, $"Animator on '{Name}': no state '{stateName}' to play");
            return;
        }
        Enter(state, 0f);
    }

    /// <summary>Reads the controller again (after it was edited, or the transforms below changed), from its defaults.</summary>
    public void Rebind()
    {
        if (_boundController != null)
        {
            // Back to the rest pose first, so the new binding's rest is not a pose of the old one.
            _pose.BeginFrame();
            _pose.Apply();
        }
        _boundController = null;
        EnsureBound();
    }

    protected override void OnEnable()
    {
        if (_boundController != null && _boundController == Controller && _graph!.States.Length > 0)
        {
            Enter(_graph.DefaultState, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (!EnsureBound() || _state < 0)
        {
            return;
        }
        PlayFrame(Time.DeltaTime * Speed);
    }

    /// <summary>One frame of play: the play head advances (firing the events it passes), a transition may be taken, the pose is written.</summary>
    private void PlayFrame(float deltaTime)
    {
        var state = _graph!.States[_state];
        var rate = state.Speed * (state.SpeedParameter >= 0 ? _parameters[state.SpeedParameter] : 1f);
        var advance = (double)deltaTime * rate;
        var passesBefore = _passes;
        var version = _stateVersion;
        if (advance > 0)
        {
            Advance(state.Clip, advance);
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }
        if (_fadeDuration > 0f && deltaTime > 0f)
        {
            _fadeElapsed += deltaTime;
        }
        if (version == _stateVersion)
        {
            TryTransition(passesBefore);
        }
        Pose();
    }

    private void Advance(CompiledClip clip, double advance)
    {
        var length = (double)clip.Length;
        var version = _stateVersion;
        if (length <= 0)
        {
            if (_atStart)
            {
                _atStart = false;
                _passes = double.PositiveInfinity;
                FirePass(clip, 0, -1, 0, version);
            }
            return;
        }
        var start = _clipTime;
        var end = start + advance;
        if (clip.Loop)
        {
            var lastPass = Math.Floor(end / length);
            if (lastPass > MaxPassesPerFrame)
            {
                lastPass = MaxPassesPerFrame;
                if (!_warnedTooManyPasses)
                {
                    _warnedTooManyPasses = true;
                    World.Log.Warning($"Animator on '{Name}': clip '{clip.Name}' passes more than {MaxPassesPerFrame} times in one frame; the rest of its events are dropped");
                }
            }
            for (var k = 0; k <= lastPass && version == _stateVersion; k++)
            {
                FirePass(clip, k * length, start, end, version);
            }
            if (version != _stateVersion)
            {
                return; // an event switched states: the new state starts from its own beginning
            }
            _clipTime = end - Math.Floor(end / length) * length;
            if (_clipTime >= length)
            {
                _clipTime = 0;
            }
        }
        else
        {
            end = Math.Min(end, length);
            FirePass(clip, 0, start, end, version);
            if (version != _stateVersion)
            {
                return;
            }
            _clipTime = end;
        }
        _passes += advance / length;
        _atStart = false;
    }

    /// <summary>Fires the events of the pass that begins at <paramref name="passStart"/> whose moments lie in (start, end], or at start while the entry point is due.</summary>
    private void FirePass(CompiledClip clip, double passStart, double start, double end, int version)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var at = passStart + events[i].Time;
            if (at > end)
            {
                return;
            }
            if (at < start || (at == start && !_atStart))
            {
                continue;
            }
            var e = events[i];
            if (e.Target.IsDestroyed)
            {
                continue;
            }
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                World.Log.Error($"Animation event {e.Target.GetType().Name}.{e.Call.Method.Name} of clip '{clip.Name}' on '{Name}' failed: {ex}");
            }
            if (version != _stateVersion || !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private void TryTransition(double passesBefore)
    {
        foreach (var t in _graph!.AnyState)
        {
            if ((t.To != _state || t.CanTransitionToSelf) && Holds(t, passesBefore))
            {
                Take(t);
                return;
            }
        }
        foreach (var t in _graph.States[_state].Transitions)
        {
            if (Holds(t, passesBefore))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(CompiledTransition t, double passesBefore)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Parameter < 0)
            {
                return false;
            }
            var v = _parameters[c.Parameter];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.True or AnimatorConditionMode.Trigger => v != 0f,
                AnimatorConditionMode.False => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return !t.HasExitTime || ExitReached(t.ExitTime, passesBefore, _passes, _graph!.States[_state].Clip.Loop);
    }

    /// <summary>
    /// Whether the play head has reached the exit point: a looping clip at each pass's exit point (the frame that crosses
    /// it), a clip that does not loop any time from the exit point on.
    /// </summary>
    internal static bool ExitReached(double exitTime, double passesBefore, double passesNow, bool loop)
    {
        if (passesNow < exitTime)
        {
            return false;
        }
        if (!loop || passesBefore < exitTime || double.IsInfinity(passesNow))
        {
            return true;
        }
        return Math.Floor(passesNow - exitTime) > Math.Floor(passesBefore - exitTime);
    }

    private void Take(CompiledTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Mode == AnimatorConditionMode.Trigger)
            {
                _parameters[c.Parameter] = 0f;
            }
        }
        Enter(t.To, t.Duration);
    }

    private void Enter(int state, float fade)
    {
        if (fade > 0f)
        {
            _pose.BeginFade();
            _fadeDuration = fade;
            _fadeElapsed = 0f;
        }
        else
        {
            _fadeDuration = 0f;
        }
        _state = state;
        _clipTime = 0;
        _passes = 0;
        _atStart = true;
        _stateVersion++;
    }

    private void Pose()
    {
        _pose.BeginFrame();
        var clip = _graph!.States[_state].Clip;
        var t = (float)_clipTime;
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            _pose.Set(clip.Channels[i], clip.Curves[i].Evaluate(t));
        }
        if (_fadeDuration > 0f)
        {
            var w = _fadeElapsed / _fadeDuration;
            if (w >= 1f)
            {
                _fadeDuration = 0f;
            }
            else
            {
                _pose.Blend(w);
            }
        }
        _pose.Apply();
    }

    private int Slot(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            _parameters.Warn(name, $"Animator on '{Name}' has no controller; parameter '{name}' is ignored");
            return -1;
        }
        return _parameters.Find(name, type, Name);
    }

    private bool EnsureBound()
    {
        var controller = Controller;
        if (controller == null)
        {
            return false;
        }
        if (controller == _boundController)
        {
            return true;
        }
        _parameters.Reset(controller.Parameters, Name);
        _pose.Clear();
        _graph = AnimatorGraph.Build(controller, this, _parameters, _pose);
        _pose.Seal();
        _boundController = controller;
        _warnedTooManyPasses = false;
        _state = -1;
        if (_graph.States.Length > 0)
        {
            Enter(_graph.DefaultState, 0f);
        }
        return true;
    }
}
