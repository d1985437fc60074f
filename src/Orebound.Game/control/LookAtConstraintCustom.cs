using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Game.ControlSystem;

/// <summary>
/// Keeps a flat in-world element (a bar, a label) facing along the camera's view, so it lies parallel to the screen.
/// Runs after every per-frame step, once the camera and the element's carrier have moved.
/// </summary>
public sealed class LookAtConstraintCustom : Component
{
    /// <summary>The camera to copy: the main camera, taken on creation.</summary>
    internal Camera? main;

    protected override void Awake() => main = World.Get<RenderRegistry>().MainCamera;

    protected override void LateUpdate()
    {
        if (main == null || main.IsDestroyed)
        {
            // Created before the camera joined the scene, or the camera was replaced: follow the current main one.
            main = World.Get<RenderRegistry>().MainCamera;
            if (main == null)
            {
                return;
            }
        }
        Transform.Forward = main.Transform.Forward;
    }
}
