namespace Orebound.Engine.Input;

/// <summary>What a player binds keys to: walking four ways (the stick's finger), the pause menu and the window's own keys.</summary>
public enum ControlAction
{
    WalkUp,
    WalkDown,
    WalkLeft,
    WalkRight,
    Pause,
    Screenshot,
    FrameRate,
    Fullscreen,
}
