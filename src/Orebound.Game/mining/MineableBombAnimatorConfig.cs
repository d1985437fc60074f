using Orebound.Engine;

namespace Game.MineableSystem;

/// <summary>The bomb's swell: curves over seconds for its height, scale and glow, and how long it lasts.</summary>
public sealed class MineableBombAnimatorConfig : SharedAsset
{
    public Curve PositionYCurve = new();
    public Curve ScaleXCurve = new();
    public Curve ScaleYCurve = new();
    public Curve ScaleZCurve = new();

    /// <summary>The "_AO" material property over time.</summary>
    public Curve MaterialParameterCurve = new();

    [SerializeField] private float _Time = 2f;

    /// <summary>Seconds the swell lasts.</summary>
    public float Time
    {
        get => _Time;
        set => _Time = value;
    }
}
