using System.Numerics;
using Orebound.Engine;

namespace Game.ControlSystem;

/// <summary>
/// The camera rig: follows the miner's body with a smoothed lag whose rate comes from the control configuration.
/// Only the rig's position moves; where the camera sits on the rig is the scene data's.
/// </summary>
public sealed class PlayerCamera : Component
{
    static PlayerCamera() => World.Starting += () => Instanse = null;

    public ControlSystemConfig? Config;

    /// <summary>The transform to follow: the miner's body.</summary>
    public Transform? Target;

    /// <summary>The rig created last.</summary>
    public static PlayerCamera? Instanse { get; private set; }

    protected override void Awake() => Instanse = this;

    protected override void Start()
    {
        if (Target != null)
        {
            Transform.Position = Target.Position;
        }
    }

    protected override void Update()
    {
        if (Target == null || Target.SceneObject.IsDestroyed || Config == null)
        {
            return;
        }
        var k = Math.Clamp(Config.CameraInterpolationSpeed * Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (Target.Position - position) * k;
    }
}
