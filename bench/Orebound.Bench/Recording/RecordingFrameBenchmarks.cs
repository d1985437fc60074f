/*
 * Measures GameHost.RunFrame on a headless platform, with a recorder handed to the host or with
 * none. Setup loads the yard content into a World, builds the host around it, starts the quarry
 * from the Opened callback and runs the game in. Each benchmark call then advances that same host
 * by one frame, so state carries over from call to call. Stick feeds the pointer input through the
 * platform.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelvane;
using Orebound.Desktop;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Host.Recording;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.UI;

namespace Orebound.Bench.Recording;

/// <summary>
/// One host frame of the yard fixture's quarry (headless, nothing drawn) with the stick held and moved every frame,
/// the miner walking into the blocks and mining, with and without "--record": what recording a frame costs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 20000)]
public class RecordingFrameBenchmarks
{
    private const int Quarry = 3;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orebound-bench-recording", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private HeadlessPlatform _platform = null!;
    private RunRecorder? _recorder;
    private GameHost _host = null!;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _world = new World(new WorldOptions { DataRoot = Path.Combine(_dir, "data"), LogToFile = false, Seed = 3 });
        ContentLoader.Load(_world, YardContent(), ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(KelvaneSettings.NoAds);
        _recorder = Recording ? RunRecorder.Create(Path.Combine(_dir, "bench.obrec"), new RunSetup()) : null;
        _platform = new HeadlessPlatform(1f / 240f, new Stick());
        _host = new GameHost(_world, _platform, new HostOptions
        {
            Recorder = _recorder,
            Opened = w => w.App.Start(Quarry, GameProgram.GameAssemblies),
        });
        _host.Open(TextWriter.Null);
        // At 1/240 s a frame this is ten seconds of play. The press on frame 5 falls inside it, so
        // the measured frames get only drags.
        for (var i = 0; i < 2400; i++)
        {
            _host.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host closes before the frame count and file length are read, and the folder goes
        // last, after the recorder and the world that use it are disposed.
        _host.Close("benchmark over");
        if (_recorder != null)
        {
            Console.WriteLine($"// recorded {_recorder.Frames} frames in {new FileInfo(_recorder.Path).Length} bytes");
            _recorder.Dispose();
        }
        _platform.Dispose();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    private static string YardContent()
    {
        // Climbs from the program's own folder, not the current directory, so the start directory
        // does not matter. Past the drive's root dir is null and the loop ends in the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orebound.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "fixtures", "yard");
            }
        }
        throw new InvalidOperationException("The repository root (Orebound.slnx) was not found above the benchmark.");
    }

    /// <summary>A finger down in the middle from the fifth frame, pushed north and wobbling a pixel every frame.</summary>
    private sealed class Stick : IPointerScript
    {
        private static readonly Vector2 Centre = new(640f, 360f);

        public void Poll(World world, int frame, IPointerSink pointers)
        {
            if (frame == 5)
            {
                pointers.Enqueue(PointerEvent.Down(PointerEvent.MousePointerId, Centre));
            }
            else if (frame > 5)
            {
                // x alternates between 640 and 641 while y stays at 480, so successive drags
                // always differ.
                pointers.Enqueue(PointerEvent.Drag(PointerEvent.MousePointerId, Centre + new Vector2(frame % 2, 120f)));
            }
        }
    }
}
