using Orebound.Engine;
using Orebound.Host.Gamepad;

namespace Orebound.Host.Platforms.Headless;

/// <summary>
/// No window: a screen of a set size that always has focus, a fixed frame time, pointer events from a script, a
/// scripted gamepad if one is given (read through the same <see cref="GamepadInput"/> as the window's), and a
/// renderer that draws nothing. Tests, CI, benchmarks and scripted players run the game on it through the same host
/// and pointer path as the window.
/// </summary>
internal sealed class HeadlessPlatform : IPlatform
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly DeviceInUse _devices = new();
    private GamepadInput? _gamepad;
    private int _frame;

    public HeadlessPlatform(float frameTime = DefaultFrameTime, IPointerScript? pointers = null, int width = Engine.Rendering.Screen.DefaultWidth, int height = Engine.Rendering.Screen.DefaultHeight)
    {
        FrameSeconds = frameTime;
        Pointers = pointers;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "Headless";

    /// <summary>A script that plays like a person (and closes advertisements itself) makes the run watched; by default nobody is.</summary>
    public bool IsWatched { get; init; }

    public IPointerScript? Pointers { get; }

    /// <summary>A gamepad read each frame before the script, as a window reads its devices; null: none.</summary>
    public IGamepad? Gamepad
    {
        get;
        init
        {
            field = value;
            _gamepad = value == null ? null : new GamepadInput(value);
        }
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Set to send the run to the background (a phone's app switcher), and back.</summary>
    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>Set to close the run as its window's close button would.</summary>
    public string? CloseRequest { get; set; }

    public float FrameSeconds { get; }

    public bool Open(World world, out string problem)
    {
        problem = "";
        return true;
    }

    public void BeginFrame(World world)
    {
    }

    public void PollInput(World world, IPointerSink pointers)
    {
        _gamepad?.Poll(world, _frame, Pointers?.Beside(pointers) ?? pointers, _devices, ScreenWidth, ScreenHeight);
        Pointers?.Poll(world, _frame, pointers);
    }

    public void ReleasePointers(IPointerSink pointers)
    {
        _gamepad?.Release(pointers);
        Pointers?.ReleaseAll(pointers);
    }

    public void Draw(World world, AdOverlay overlay, bool lastFrame) => _frame++;

    public void Finish(World world, AdOverlay overlay)
    {
    }

    public void Dispose()
    {
    }
}
