using System.Diagnostics;
using System.Globalization;
using Kelvane;
using Orebound.Desktop;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Rendering;
using Orebound.Host;
using Raylib_cs;

namespace Orebound.Bench.Window;

/// <summary>
/// A level of the game's content in a window, the miner standing at its start with the level's HUD and fights,
/// against a bare Raylib loop drawing plain cubes where the game drew its shapes, in the same window and process.
/// The two take turns in short runs of frames (the order flipped every round, the first frame of each run dropped),
/// so a burst of other work on the machine falls on both alike, and the medians and their ratio are printed;
/// then split frames, each part waiting for its pixels, show where the game's frame goes beyond the cubes.
/// Multisampling is a window hint, so a run measures one setting: run it with and without --msaa.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Orebound.Bench -- --window-frames [--msaa]
/// </summary>
internal static class WindowFrameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmFrames = 20;

    // The first frame after a switch pays for the other side's leftovers.
    private const int SwitchFrames = 1;

    public static int Run(string[] args)
    {
        var rounds = IntOption(args, "--rounds", 200);
        var framesPerRound = IntOption(args, "--frames", 4);
        var settle = IntOption(args, "--settle", 180);
        var msaa = Array.IndexOf(args, "--msaa") >= 0;
        var levels = LevelsOption(args);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Orebound window frame bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window: run under a display, e.g. xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Console.WriteLine($"Window frames: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(msaa ? "4x MSAA" : "no MSAA")}, {rounds} rounds x {framesPerRound} frames per side; OpenGL {Rlgl.GetVersion()}");
        try
        {
            using var batches = new FrameBatches();
            using var scene = new SceneRenderer();
            using var font = new UIFont();
            foreach (var level in levels)
            {
                Measure(scene, font, level, settle, rounds, framesPerRound);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Measure(SceneRenderer scene, UIFont font, int level, int settle, int rounds, int framesPerRound)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orebound-bench-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var world = new World(new WorldOptions { DataRoot = dir, LogToFile = false, Seed = 11 });
        ContentLoader.Load(world, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(KelvaneSettings.Default);
        var platform = new BenchWindowPlatform(scene, font);
        var host = new GameHost(world, platform, new HostOptions { Opened = w => w.App.Start(level - 1, GameProgram.GameAssemblies) });
        host.Open(TextWriter.Null);
        try
        {
            for (var i = 0; i < settle; i++)
            {
                host.RunFrame();
            }
            var camera = world.Get<RenderRegistry>().MainCamera!;
            using var bare = new BareShapeLoop();
            // The sides: the game's frame, the same without its interface, the bare loop.
            var samples = new[] { new List<double>(rounds * framesPerRound), new List<double>(rounds * framesPerRound), new List<double>(rounds * framesPerRound) };
            var watch = new Stopwatch();
            for (var round = 0; round < rounds; round++)
            {
                for (var k = 0; k < samples.Length; k++)
                {
                    var side = round % 2 == 0 ? k : samples.Length - 1 - k;
                    platform.DrawInterface = side == 0;
                    if (side == 2)
                    {
                        // The shapes of the game's last frame: bots walk into and out of view as the level plays.
                        bare.Take(scene, camera);
                    }
                    for (var f = 0; f < framesPerRound + SwitchFrames; f++)
                    {
                        watch.Restart();
                        if (side < 2)
                        {
                            host.RunFrame();
                        }
                        else
                        {
                            Raylib.BeginDrawing();
                            bare.Draw();
                            Raylib.EndDrawing();
                        }
                        watch.Stop();
                        if (f >= SwitchFrames)
                        {
                            samples[side].Add(watch.Elapsed.TotalMilliseconds);
                        }
                    }
                }
            }
            platform.DrawInterface = true;
            var (game, bareGame, cubes) = (samples[0], samples[1], samples[2]);

            // Where the game's frame goes: the same frames with each part waiting for its pixels.

            platform.Split = true;
            var splitFrames = Math.Max(200, rounds * framesPerRound / 2);
            var parts = new List<double>[FrameParts.Count];
            for (var p = 0; p < parts.Length; p++)
            {
                parts[p] = new List<double>(splitFrames);
            }
            for (var f = 0; f < splitFrames + WarmFrames; f++)
            {
                host.RunFrame();
                if (f >= WarmFrames)
                {
                    for (var p = 0; p < parts.Length; p++)
                    {
                        parts[p].Add(platform.Parts[p]);
                    }
                }
            }
            platform.Split = false;

            var gameMedian = Median(game);
            var bareGameMedian = Median(bareGame);
            var bareMedian = Median(cubes);
            Console.WriteLine();
            Console.WriteLine($"Level {level} ('{world.Scenes.ActiveScene.Name}'): {scene.DrawnCount} shapes drawn of {scene.DrawnCount + scene.CulledCount}, {scene.ParticleCount} particles, {scene.DrawCalls} draw calls; {platform.Interface.ElementCount} interface elements, {platform.Interface.WorldCanvasCount} world-space canvases in view");
            Console.WriteLine(Line($"  game frame (world, 3D view, interface, present)       median {gameMedian,7:0.000} ms   p90 {Percentile(game, 0.9),7:0.000} ms   {gameMedian / bareMedian,5:0.00}x"));
            Console.WriteLine(Line($"  game frame without its interface                      median {bareGameMedian,7:0.000} ms   p90 {Percentile(bareGame, 0.9),7:0.000} ms   {bareGameMedian / bareMedian,5:0.00}x"));
            Console.WriteLine(Line($"  bare Raylib loop (last {bare.Count} shapes, {bare.Calls} calls)     median {bareMedian,7:0.000} ms   p90 {Percentile(cubes, 0.9),7:0.000} ms   1.00x"));
            Console.WriteLine("  split frame (each part waits for its pixels; medians):");
            var total = 0.0;
            for (var p = 0; p < parts.Length; p++)
            {
                var median = Median(parts[p]);
                total += median;
                Console.WriteLine(Line($"    {FrameParts.Describe((FramePart)p),-42} {median,7:0.000} ms"));
            }
            Console.WriteLine(Line($"    {"sum",-42} {total,7:0.000} ms"));
        }
        finally
        {
            platform.Dispose();
            world.Dispose();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static int[] LevelsOption(string[] args)
    {
        var chosen = new List<int>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--level" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0)
            {
                chosen.Add(level);
            }
        }
        return chosen.Count > 0 ? chosen.ToArray() : [1, 3];
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Round(share * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
