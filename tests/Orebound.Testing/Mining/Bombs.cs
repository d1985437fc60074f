using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;

namespace Orebound.Testing.Mining;

/// <summary>A bomb's kind and its swell, as the content gives them.</summary>
public static class Bombs
{
    /// <summary>Three hit points in one stage; what the blast throws starts half a metre up.</summary>
    public static MineableConfig Kind(World world, MineableEffectPool blasts) => world.Assets.Load(new MineableConfig
    {
        Name = "BombKind",
        HPPerStage = 3,
        Settings = new SettingsPerStage { SpawnYOffsetPerStage = { new Vector3(0f, 0.5f, 0f) } },
        Effects = blasts,
    });

    /// <summary>
    /// The swell before the bang, straight lines over its two seconds: the body rises from <paramref name="riseFrom"/>
    /// to <paramref name="riseTo"/>, grows from its own size to <paramref name="grown"/> times it, and the "_AO" material
    /// property goes from <paramref name="glowFrom"/> to 1.
    /// </summary>
    public static MineableBombAnimatorConfig Swell(World world, float riseFrom, float riseTo, Vector3 grown, float glowFrom)
    {
        var swell = new MineableBombAnimatorConfig { Name = "Swell" };
        var end = swell.Time;
        swell.PositionYCurve = Curve.Linear(0f, riseFrom, end, riseTo);
        swell.ScaleXCurve = Curve.Linear(0f, 1f, end, grown.X);
        swell.ScaleYCurve = Curve.Linear(0f, 1f, end, grown.Y);
        swell.ScaleZCurve = Curve.Linear(0f, 1f, end, grown.Z);
        swell.MaterialParameterCurve = Curve.Linear(0f, glowFrom, end, 1f);
        return world.Assets.Load(swell);
    }
}
