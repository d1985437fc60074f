namespace Orebound.Engine.Rendering;

/// <summary>
/// Something tall that may stand between the camera and the one it follows (a wall, a building's stage, a tower):
/// while a <see cref="SeeThroughCamera"/> finds one of its colliders in the way, every shape under it fades to
/// <see cref="FadedAlpha"/> of its own opacity, and comes back once clear, each way in <see cref="FadeSeconds"/> of
/// real time. Only the opacity is touched; the shapes' colours stay theirs. Costs nothing while not in the way.
/// </summary>
public sealed class Occluder : Component
{
    /// <summary>The share of its opacity a shape keeps while in the way.</summary>
    public float FadedAlpha = 0.25f;

    /// <summary>Seconds of a whole fade, out or back.</summary>
    public float FadeSeconds = 0.2f;

    private readonly List<MeshRenderer> _renderers = new();
    private float[] _alphas = Array.Empty<float>();
    private SeeThroughCamera? _fader;
    private long _inTheWayFrame = -1;

    /// <summary>1 when solid, down to <see cref="FadedAlpha"/> when fully faded.</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>True while faded or fading either way.</summary>
    public bool IsFading => _fader != null;

    /// <summary>Seen in the way in this frame; the first time since it was solid, its shapes are taken as they are now.</summary>
    internal void MarkInTheWay(SeeThroughCamera fader, long frame)
    {
        _inTheWayFrame = frame;
        if (_fader != null)
        {
            return;
        }
        _fader = fader;
        // Taken afresh each time a fade begins: a stage's parts may have changed since the last one.
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
        if (_alphas.Length < _renderers.Count)
        {
            _alphas = new float[_renderers.Count];
        }
        for (var i = 0; i < _renderers.Count; i++)
        {
            _alphas[i] = _renderers[i].Color.a;
        }
    }

    /// <summary>One frame of the fade; false once it is solid again and needs no more frames.</summary>
    internal bool Advance(long frame, float realDeltaTime)
    {
        var target = _inTheWayFrame == frame ? Math.Clamp(FadedAlpha, 0f, 1f) : 1f;
        var step = FadeSeconds > 0f ? realDeltaTime / FadeSeconds : 1f;
        var before = Visibility;
        Visibility = Visibility < target ? MathF.Min(target, Visibility + step) : MathF.Max(target, Visibility - step);
        // Held faded, nothing changes: the shapes keep what they were given.
        if (Visibility != before)
        {
            Apply();
        }
        if (Visibility < 1f || target < 1f)
        {
            return true;
        }
        _fader = null;
        return false;
    }

    protected override void OnDisable()
    {
        // Switched off mid-fade (a stage replaced by the next): solid again, so it shows whole when it comes back.
        var fader = _fader;
        Restore();
        fader?.Forget(this);
    }

    /// <summary>Solid again at once, out of its fader's hands.</summary>
    internal void Restore()
    {
        if (_fader == null)
        {
            return;
        }
        _fader = null;
        Visibility = 1f;
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer.IsDestroyed)
            {
                continue;
            }
            var color = renderer.Color;
            color.a = _alphas[i] * Visibility;
            renderer.Color = color;
        }
    }
}
