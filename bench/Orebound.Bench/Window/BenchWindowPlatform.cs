using System.Diagnostics;
using Orebound.Desktop.Platforms.Window;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Host;
using Raylib_cs;

namespace Orebound.Bench.Window;

/// <summary>
/// The game's window drawing, in a window the bench has opened: the 3D view, the interface, the readout and the
/// advertisement overlay, as the game's window draws them, at a fixed 1/60 s frame. With <see cref="Split"/> on,
/// each part waits for its pixels and is timed on its own (a slower frame, for where the time goes).
/// </summary>
internal sealed class BenchWindowPlatform : IPlatform
{
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly UIFont _font;
    private readonly AdOverlayRenderer _ads;
    private readonly FpsOverlay _fps = new(visible: false);
    private readonly Stopwatch _watch = new();

    public BenchWindowPlatform(SceneRenderer scene, UIFont font)
    {
        _scene = scene;
        _font = font;
        _ui = new UIRenderer(font, line => Console.Error.WriteLine(line));
        _ads = new AdOverlayRenderer(font);
    }

    public SceneRenderer Scene => _scene;

    public UIRenderer Interface => _ui;

    /// <summary>Time each part of the frame on its own, waiting for the driver after each.</summary>
    public bool Split { get; set; }

    /// <summary>Off: the frame without its interface (world-space canvases, overlays, readout), to see what it costs.</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>The last split frame's parts, in milliseconds.</summary>
    public double[] Parts { get; } = new double[FrameParts.Count];

    public string Name => "Bench window";

    public bool IsWatched => false;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool IsFocused => true;

    public bool IsMinimized => false;

    public string? CloseRequest => null;

    public float FrameSeconds => 1f / 60f;

    public bool Open(World world, out string problem)
    {
        problem = "";
        return true;
    }

    public void BeginFrame(World world)
    {
        if (Split)
        {
            _watch.Restart();
        }
    }

    public void PollInput(World world, IPointerSink pointers)
    {
    }

    public void ReleasePointers(IPointerSink pointers)
    {
    }

    public void Draw(World world, AdOverlay overlay, bool lastFrame)
    {
        Mark(FramePart.World);
        Raylib.BeginDrawing();
        _scene.Draw(world);
        Mark(FramePart.Scene);
        if (DrawInterface)
        {
            _ui.Draw(world);
            Mark(FramePart.Interface);
            _fps.Visible = world.Get<Engine.Rendering.DisplaySettings>().ShowFrameRate;
            _fps.Draw(_font, _scene);
            _ads.Draw(overlay);
            Mark(FramePart.Readout);
        }
        Raylib.EndDrawing();
        Mark(FramePart.Present);
    }

    private void Mark(FramePart part)
    {
        if (!Split)
        {
            return;
        }
        if (part != FramePart.World && part != FramePart.Present)
        {
            GlFinish.Wait();
        }
        Parts[(int)part] = _watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
    }

    public void Finish(World world, AdOverlay overlay)
    {
    }

    public void Dispose()
    {
    }
}
