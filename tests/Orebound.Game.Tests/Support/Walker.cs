using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Game.Tests.Support;

/// <summary>Something that walks into trigger volumes and out of them: the player, or a bot with another tag.</summary>
public sealed class Walker
{
    /// <summary>Far from every trigger the tests build.</summary>
    public static readonly Vector3 Away = new(0, 0, -50);

    private Walker(SceneObject body) => Body = body;

    public SceneObject Body { get; }

    /// <summary>A walker added to the running scene, standing <see cref="Away"/>.</summary>
    public static Walker Spawn(TestWorld test, string tag = "Player", string name = "Walker")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = Away;
        obj.AddComponent(new SphereCollider { Radius = 0.3f });
        obj.AddComponent<Body>();
        test.Add(obj);
        return new Walker(obj);
    }

    /// <summary>Puts the walker at <paramref name="position"/> and runs one frame, so the triggers hear of it.</summary>
    public void StepTo(TestWorld test, Vector3 position)
    {
        Body.Transform.Position = position;
        test.RunFrames(1);
    }

    public void StepAway(TestWorld test) => StepTo(test, Away);
}
