using System.Numerics;
using Game.ControlSystem;
using Orebound.Host;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Autopilot;

/// <summary>
/// The thumb on the floating stick: pushes it so the miner walks a way over the ground, with the camera's turn in
/// mind; presses elsewhere when the stick does not answer (something lies over the touch area), and presses again
/// when the game let go of the press (a menu lifted every pointer).
/// </summary>
internal sealed class StickHand
{
    /// <summary>Frames of pushing after which a stick that has not moved means the press did not reach it.</summary>
    private const int AnswerFrames = 4;

    private readonly PressSpots _spots = new();
    private int _pushFrames;

    public Thumb Thumb { get; } = new();

    /// <summary>Pushes the stick so the miner walks along <paramref name="way"/> over the ground.</summary>
    public void Push(World world, IPointerSink pointers, Vector2 way)
    {
        var camera = world.Get<RenderRegistry>().MainCamera?.Transform.Rotation ?? Quaternion.Identity;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        var spot = _spots.Spot(width, height);
        if (Thumb.IsDown && _pushFrames > 1 && !world.Get<UIEventSystem>().IsPointerDown(Thumb.PointerId))
        {
            Thumb.Forget();
        }
        var pressedAt = Thumb.IsDown ? Thumb.PressedAt : spot;
        if (!StickSteering.DragPoint(pressedAt, way, camera, PressSpots.Reach(width, height), out var to))
        {
            Lift(pointers);
            return;
        }
        if (!Thumb.IsDown)
        {
            Thumb.Press(pointers, spot);
            _pushFrames = 0;
        }
        Thumb.SlideTo(pointers, to);
        if (++_pushFrames == AnswerFrames && FloatingJoystick.Instanse is not { HorizontalAxis: not 0f } and not { VerticalAxis: not 0f })
        {
            world.Log.Info($"autopilot: the stick did not answer a press at {GoalWords.At(new Vector3(spot.X, 0f, spot.Y))} px; pressing elsewhere");
            Lift(pointers);
            _spots.Next();
        }
    }

    public void Lift(IPointerSink pointers)
    {
        Thumb.Lift(pointers);
        _pushFrames = 0;
    }
}
