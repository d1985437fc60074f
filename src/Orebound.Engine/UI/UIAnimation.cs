using System.Collections;
using System.Numerics;
using Orebound.Engine.Routines;

namespace Orebound.Engine.UI;

/// <summary>
/// A short animation of a UI element in real time: its position offset, its size (text sizes too) and the opacity of
/// everything drawn in it follow curves over seconds; at the end <see cref="Finished"/> is invoked (a popup hides
/// itself there). Played whenever it is enabled, by default. An empty curve leaves its value as it is.
/// </summary>
public sealed class UIAnimation : Component
{
    public float Duration = 1f;

    public bool PlayOnEnable = true;

    /// <summary>Offset from the rest position, canvas units, over seconds.</summary>
    public Curve OffsetX = new();
    public Curve OffsetY = new();

    /// <summary>Multiplier of the element's size and of its texts' size, over seconds.</summary>
    public Curve Size = new();

    /// <summary>Multiplier of the opacity of every graphic in the element, over seconds.</summary>
    public Curve Alpha = new();

    /// <summary>Invoked once each play, when it has run its full length.</summary>
    public SceneEvent Finished = new();

    private readonly Run _run;
    private readonly List<Graphic> _graphics = new();
    private Color[] _colors = Array.Empty<Color>();
    private float[] _fontSizes = Array.Empty<float>();
    private RectTransform? _rect;
    private Vector2 _restPosition;
    private Vector2 _restSize;
    private Routine? _routine;
    private float _elapsed;
    private bool _captured;

    public UIAnimation() => _run = new Run(this);

    public bool IsPlaying => _routine is { IsRunning: true };

    protected override void Awake() => _routine = ReserveRoutine();

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        // Back at rest, so the element starts clean when it is shown again.
        StopRoutine(_routine);
        Apply(rest: true);
    }

    public void Play()
    {
        Capture();
        _elapsed = 0f;
        Apply(rest: false);
        _run.Rewind();
        _routine = RestartRoutine(_routine, _run);
    }

    private void Capture()
    {
        if (_captured)
        {
            return;
        }
        _captured = true;
        _rect = GetComponent<RectTransform>();
        if (_rect != null)
        {
            _restPosition = _rect.AnchoredPosition;
            _restSize = _rect.SizeDelta;
        }
        SceneObject.GetComponentsInChildren(_graphics);
        _colors = new Color[_graphics.Count];
        _fontSizes = new float[_graphics.Count];
        for (var i = 0; i < _graphics.Count; i++)
        {
            _colors[i] = _graphics[i].Color;
            _fontSizes[i] = _graphics[i] is Text text ? text.FontSize : 0f;
        }
    }

    private bool Advance()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < Duration)
        {
            Apply(rest: false);
            return true;
        }
        _elapsed = Duration;
        Apply(rest: false);
        Finished.Invoke();
        return false;
    }

    private void Apply(bool rest)
    {
        if (!_captured)
        {
            return;
        }
        var t = _elapsed;
        var size = rest ? 1f : ValueOf(Size, t, 1f);
        var alpha = rest ? 1f : ValueOf(Alpha, t, 1f);
        if (_rect != null)
        {
            var offset = rest ? Vector2.Zero : new Vector2(ValueOf(OffsetX, t, 0f), ValueOf(OffsetY, t, 0f));
            _rect.AnchoredPosition = _restPosition + offset;
            _rect.SizeDelta = _restSize * size;
        }
        for (var i = 0; i < _graphics.Count; i++)
        {
            var graphic = _graphics[i];
            var color = _colors[i];
            graphic.Color = new Color(color.r, color.g, color.b, color.a * Math.Clamp(alpha, 0f, 1f));
            if (graphic is Text text)
            {
                text.FontSize = _fontSizes[i] * size;
            }
        }
    }

    private static float ValueOf(Curve curve, float t, float whenEmpty) => curve.keys.Count == 0 ? whenEmpty : curve.Evaluate(t);

    // A reusable routine body: showing a popup again allocates nothing.
    private sealed class Run : IEnumerator
    {
        private readonly UIAnimation _owner;
        private bool _started;

        public Run(UIAnimation owner) => _owner = owner;

        public object? Current => null;

        public void Rewind() => _started = false;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                return true;
            }
            return _owner.Advance();
        }

        public void Reset() => Rewind();
    }
}
