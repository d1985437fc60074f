using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Game.AdsSystem;

/// <summary>
/// The ring round a rewarded pad that fills while the player rests on it: its segments light one by one as the
/// rest goes on, so the player sees the advertisement coming (and can step off before it does). Dark when no rest
/// runs. A segment's colour is written only when the count lit changes.
/// </summary>
public sealed class RestRing : Component
{
    /// <summary>The ring's segments, clockwise from the far side.</summary>
    public List<MeshRenderer> Segments = new();

    public Color LitColor = new(1f, 0.85f, 0.25f, 1f);

    public Color DimColor = new(0.25f, 0.22f, 0.18f, 1f);

    private int _lit = -1;

    /// <summary>Segments lit now.</summary>
    public int Lit => Math.Max(0, _lit);

    protected override void Awake()
    {
        Segments ??= new List<MeshRenderer>();
        Show(0f);
    }

    /// <summary>Lights the share <paramref name="share"/> (0 to 1) of the ring.</summary>
    public void Show(float share)
    {
        var lit = (int)MathF.Floor(Math.Clamp(share, 0f, 1f) * Segments.Count + 1e-4f);
        if (lit == _lit)
        {
            return;
        }
        _lit = lit;
        for (var i = 0; i < Segments.Count; i++)
        {
            if (Segments[i] is { } segment)
            {
                segment.Color = i < lit ? LitColor : DimColor;
            }
        }
    }
}
