/*
 * Times the scene renderer against two bare Raylib loops and then counts the bytes that full game
 * frames allocate. Run opens the one window and shares one SceneRenderer between both parts:
 * CompareModes runs twice, for the game view and for the whole level, and CountAllocations
 * follows. Each of them builds its own world through NewWorld, which needs the window already open
 * because it copies the window's size. Results go to the console; the exit code is 0, or 3 when no
 * window could be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kelvane;
using Orebound.Host;
using Orebound.Desktop.Platforms.Window;
using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Raylib_cs;
using Color = Orebound.Engine.Color;

namespace Orebound.Bench.Rendering;

/// <summary>
/// The renderer against a bare Raylib loop drawing the same cubes, in one window and one process, frame by frame,
/// the modes taking turns so the machine's state is the same for each; then the allocations of full game frames.
/// Needs a display (run it under xvfb-run). BenchmarkDotNet does not fit: every mode must share one window and
/// its OpenGL context.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Orebound.Bench -- --render
/// </summary>
internal static class RenderFrameBench
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        var blocks = IntOption(args, "--blocks", 3000);
        var rounds = IntOption(args, "--rounds", 6);
        var framesPerRound = IntOption(args, "--frames", 150);
        var msaa = Array.IndexOf(args, "--msaa") >= 0;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is fixed when the window's context is created, so the flag has to be set
        // before InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Orebound render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window: run under a display, e.g. xvfb-run.");
            return 3;
        }
        // No frame cap and no vertical sync: otherwise EndDrawing would wait, and the whole-frame
        // times would show the wait instead of the work.
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Console.WriteLine($"Render bench: {blocks} blocks, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(msaa ? "4x MSAA" : "no MSAA")}, {rounds} rounds x {framesPerRound} frames per mode; GL renderer: {GlRenderer()}");
        try
        {
            // Declared inside the try so that the renderer is disposed before the finally block
            // closes the window, and with it the OpenGL context.
            using var scene = new SceneRenderer();
            foreach (var wholeLevel in new[] { false, true })
            {
                CompareModes(scene, blocks, wholeLevel, rounds, framesPerRound);
            }
            CountAllocations(scene, blocks);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Draws one world in three ways and prints the median, 90th percentile and ratio for each. The
    /// world is not stepped between draws, so every frame shows the same still scene, and both bare
    /// loops take their view from its main camera.
    /// </summary>
    private static void CompareModes(SceneRenderer scene, int blockCount, bool wholeLevel, int rounds, int framesPerRound)
    {
        using var world = NewWorld(blockCount, wholeLevel);
        var camera = world.Get<RenderRegistry>().MainCamera!;
        var bare = new BareRaylibLoop(BenchLevel.Blocks(blockCount), camera);
        var instanced = new BareInstancedLoop(BenchLevel.Blocks(blockCount), camera);

        var modes = new (string Name, Action Draw)[]
        {
            ("bare Raylib loop (DrawCube per block)", bare.Draw),
            ("bare Raylib instanced (DrawMeshInstanced, all blocks)", instanced.Draw),
            ("renderer (scene walk, culling, instancing, lighting)", () => scene.Draw(world)),
        };
        // Two times are kept per frame: samples has the whole frame including EndDrawing, drawOnly
        // just the submitting. The lists get their full capacity up front (6 x 150 = 900 by
        // default), so they do not grow while frames are being timed.
        var samples = new List<double>[modes.Length];
        var drawOnly = new List<double>[modes.Length];
        for (var m = 0; m < modes.Length; m++)
        {
            samples[m] = new List<double>(rounds * framesPerRound);
            drawOnly[m] = new List<double>(rounds * framesPerRound);
        }
        var drawWatch = new Stopwatch();
        var stopwatch = new Stopwatch();
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < modes.Length; k++)
            {
                // Alternate the order every round so neither mode always follows the other.
                var m = round % 2 == 0 ? k : modes.Length - 1 - k;
                // The first 20 frames of each turn are drawn but not kept, so the switch from the
                // previous mode stays out of the samples. By default a turn draws 170 frames and
                // keeps 150.
                for (var f = 0; f < framesPerRound + 20; f++)
                {
                    stopwatch.Restart();
                    Raylib.BeginDrawing();
                    drawWatch.Restart();
                    modes[m].Draw();
                    // Raylib batches DrawCube geometry and would otherwise flush what is left in
                    // EndDrawing, after drawWatch has stopped. Flushing here charges that work to
                    // the mode's submitting time.
                    Rlgl.DrawRenderBatchActive();
                    drawWatch.Stop();
                    Raylib.EndDrawing();
                    stopwatch.Stop();
                    if (f >= 20)
                    {
                        samples[m].Add(stopwatch.Elapsed.TotalMilliseconds);
                        drawOnly[m].Add(drawWatch.Elapsed.TotalMilliseconds);
                    }
                }
            }
        }
        Console.WriteLine();
        // The counts are those left by the renderer's latest Draw; the bare loops do not touch
        // them, so it does not matter which mode ran last.
        Console.WriteLine(wholeLevel
            ? $"Whole level in view ({scene.DrawnCount} of {scene.DrawnCount + scene.CulledCount} shapes drawn by the renderer, {scene.DrawCalls} draw calls):"
            : $"Game view, 55° down ({scene.DrawnCount} of {scene.DrawnCount + scene.CulledCount} shapes drawn by the renderer, {scene.DrawCalls} draw calls):");
        // The first mode is the yardstick, so its own line reads 1.00x; moving the entries in
        // modes changes what the ratios mean.
        var baseline = Median(samples[0]);
        for (var m = 0; m < modes.Length; m++)
        {
            var median = Median(samples[m]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {modes[m].Name,-56} median {median,7:0.000} ms   p90 {Percentile(samples[m], 0.9),7:0.000} ms   {median / baseline,5:0.00}x   (submitting: {Median(drawOnly[m]):0.000} ms)"));
        }
        bare.Dispose();
        instanced.Dispose();
    }

    private static void CountAllocations(SceneRenderer scene, int blockCount)
    {
        using var world = NewWorld(blockCount, wholeLevel: false);
        var events = world.Get<UIEventSystem>();
        var services = KelvaneManager.Start(world, new KelvaneSettings { InterstitialSeconds = 2f, AutoClose = false });
        var ads = services.adsManager;
        AddSparks(world, new Vector3(-2f, 1f, 2f));
        AddSparks(world, new Vector3(2f, 1f, 1f));
        var font = new UIFont();
        var ui = new UIRenderer(font);
        // The window host's own per-frame pieces: reading the devices into the pointer router, the advertisement
        // overlay, and the frame-rate readout (shown).
        var input = new WindowInput();
        var pointers = new PointerRouter(events, world.Get<KeyInput>());
        var overlay = new AdOverlay(world, services);
        var overlayRenderer = new AdOverlayRenderer(font);
        var fps = new FpsOverlay(visible: true);
        // One full frame in the window host's manner. The scripted finger goes straight into the
        // event system, while real devices go through the router. Capture is set before the poll
        // so that this frame's input already respects a shown overlay, and the overlay is
        // refreshed again after the world frame so that what is drawn reflects it.
        void Frame(int i)
        {
            // A finger that goes down, circles for a while and lifts, as a player steering would.
            var phase = i % 120;
            var centre = new Vector2(640f, 300f);
            var p = centre + new Vector2(MathF.Cos(i * 0.1f), MathF.Sin(i * 0.1f)) * 80f;
            if (phase == 0)
            {
                events.Enqueue(PointerEvent.Down(PointerEvent.MousePointerId, centre));
            }
            else if (phase == 119)
            {
                events.Enqueue(PointerEvent.Up(PointerEvent.MousePointerId, p));
            }
            else
            {
                events.Enqueue(PointerEvent.Drag(PointerEvent.MousePointerId, p));
            }
            overlay.Refresh(world.Screen.Width, world.Screen.Height);
            pointers.SetCapture(overlay.IsShown ? overlay : null);
            input.Poll(pointers, 1f / 60f, world.Screen.Width, world.Screen.Height);
            fps.Update(1f / 60f);
            world.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            scene.Draw(world);
            ui.Draw(world);
            fps.Draw(font, scene);
            overlay.Refresh(world.Screen.Width, world.Screen.Height);
            overlayRenderer.Draw(overlay);
            Raylib.EndDrawing();
        }
        // Counts bytes allocated by the calling thread alone, so work on other threads is not
        // included. The frame numbers must carry on from the previous loop, or the finger's cycle
        // would break off and restart.
        long Count(int from, int to)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = from; i < to; i++)
            {
                Frame(i);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two whole finger cycles run uncounted, so that one-time allocations of the first frames
        // stay out of the figure.
        for (var i = 0; i < 240; i++)
        {
            Frame(i);
        }
        var playing = Count(240, 1240);
        // An interstitial over the game, counted once its countdown has run out (which it logs) and it stays until
        // closed, drawn every frame.
        ads.ShowInterstitial(() => { }, -1f, force: true);
        // 160 frames at 1/60 s are about 2.7 s, longer than the 2 s set in InterstitialSeconds.
        // Raising that setting means lengthening this loop too.
        for (var i = 1240; i < 1400; i++)
        {
            Frame(i);
        }
        var withAdvertisement = Count(1400, 2400);
        Console.WriteLine();
        // The "1,000" in both messages is fixed text and has to match the ranges given to Count.
        Console.WriteLine($"Allocations over 1,000 full frames (devices, pointer events, world frame, 3D view with {scene.ParticleCount} particles, UI, frame-rate readout): {playing} bytes");
        Console.WriteLine($"Allocations over 1,000 full frames with the advertisement overlay shown: {withAdvertisement} bytes");
        font.Dispose();
    }

    /// <summary>A looping spray like the game's hit effects, always in the air.</summary>
    private static void AddSparks(World world, Vector3 position)
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.Position = position;
        var effect = obj.AddComponent<ParticleEffect>();
        // The counted frames span almost 17 s at 1/60 s, far beyond the half-second Duration, so
        // the effect has to repeat to stay active.
        effect.Loop = true;
        effect.Duration = 0.5f;
        effect.BurstCount = 20;
        effect.RatePerSecond = 60f;
        effect.MaxParticles = 128;
        world.Scenes.ActiveScene.Add(obj);
    }

    /// <summary>
    /// Builds a world holding only the bench level, sized to the real window, with a fixed seed so
    /// that runs are alike. One frame is run after loading, before the caller sees it. The caller
    /// owns the world and must dispose it.
    /// </summary>
    private static World NewWorld(int blockCount, bool wholeLevel)
    {
        var world = new World(new WorldOptions { DataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench"), LogToFile = false, Seed = 1 });
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Scenes.SetSceneList([BenchLevel.Source(blockCount, wholeLevel)]);
        world.Scenes.LoadScene(0);
        world.RunFrame(1f / 60f);
        return world;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks the nearest actual sample without interpolating. With 900 samples, a share of 0.9
    /// gives 0.9 x 899 = 809.1, so sorted[809]. It sorts a copy, leaving the caller's list in
    /// order. An empty list would make Clamp throw, but IntOption keeps the rounds and frames above
    /// zero.
    /// </summary>
    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Round(share * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>
    /// Reads the value after the first occurrence of name. A missing, non-numeric, signed or zero
    /// value gives the fallback without any message: "--blocks -5" and "--blocks 0" both mean 3000.
    /// NumberStyles.None is what refuses signs, spaces and separators.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string GlRenderer()
    {
        return $"OpenGL {Rlgl.GetVersion()}";
    }
}
