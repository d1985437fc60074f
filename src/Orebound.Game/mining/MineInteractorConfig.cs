using Orebound.Engine;

namespace Game.MineableSystem;

/// <summary>
/// The three mining values bonuses raise for a while: the splash radius of a strike, the swing speed and the
/// damage per strike. Writes store and announce (always); loading resets to the defaults silently.
/// </summary>
public sealed class MineInteractorConfig : SharedAsset
{
    /// <summary>The current values.</summary>
    [Serializable]
    public sealed class Data
    {
        public float _SplashOverlapRadius = 0.1f;
        public float _AnimationSpeed = 1f;
        public int _HitDamage = 1;
    }

    public Data _Data = new();

    [SerializeField] private float _DefaultSplashOverlapRadius = 0.1f;
    public SceneEvent<float> SplashOverlapRadiusChangedEvent = new();

    [SerializeField] private float _DefaultAnimationSpeed = 1f;
    public SceneEvent<float> AnimationSpeedChangedEvent = new();

    [SerializeField] private int _DefaultHitDamage = 1;
    public SceneEvent<int> HitDamageChangedEvent = new();

    /// <summary>Radius, in world units, of the splash sphere of a strike.</summary>
    public float SplashOverlapRadius
    {
        get => _Data._SplashOverlapRadius;
        set
        {
            _Data._SplashOverlapRadius = value;
            SplashOverlapRadiusChangedEvent.Invoke(_Data._SplashOverlapRadius);
        }
    }

    /// <summary>Speed factor of the mining swing; it reaches the animation through its change event.</summary>
    public float AnimationSpeed
    {
        get => _Data._AnimationSpeed;
        set
        {
            _Data._AnimationSpeed = value;
            AnimationSpeedChangedEvent.Invoke(_Data._AnimationSpeed);
        }
    }

    /// <summary>Damage each strike deals to each entity in the splash.</summary>
    public int HitDamage
    {
        get => _Data._HitDamage;
        set
        {
            _Data._HitDamage = value;
            HitDamageChangedEvent.Invoke(_Data._HitDamage);
        }
    }

    protected override void OnEnable()
    {
        _Data._SplashOverlapRadius = _DefaultSplashOverlapRadius;
        _Data._AnimationSpeed = _DefaultAnimationSpeed;
        _Data._HitDamage = _DefaultHitDamage;
    }

    /// <summary>Runs the load-time reset again, as when the game loads the asset anew.</summary>
    public void ResetToDefaults() => OnEnable();
}
