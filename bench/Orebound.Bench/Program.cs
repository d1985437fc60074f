using BenchmarkDotNet.Running;
using Orebound.Bench.Navigation;
using Orebound.Bench.Rendering;

// Run all benchmarks, or pick with --filter, e.g.:
//   dotnet run -c Release --project bench/Orebound.Bench -- --filter '*Clone*'
// The renderer's frame benchmark needs a window, so it runs on its own (under xvfb-run):
//   dotnet run -c Release --project bench/Orebound.Bench -- --render [--blocks N] [--rounds N] [--frames N] [--msaa]
if (args.Length > 0 && args[0] == "--render")
{
    return RenderFrameBench.Run(args[1..]);
}
// A level of the game in a window against a bare Raylib loop of the same cubes (under xvfb-run):
//   dotnet run -c Release --project bench/Orebound.Bench -- --window-frames [--msaa] [--level N]... [--rounds N] [--frames N]
if (args.Length > 0 && args[0] == "--window-frames")
{
    return Orebound.Bench.Window.WindowFrameBench.Run(args[1..]);
}
// Frame times while the navigation mesh is rebuilt in the background (a paced frame loop, no window):
//   dotnet run -c Release --project bench/Orebound.Bench -- --nav-frames [--every S] [--frames N] [--agents N]
if (args.Length > 0 && args[0] == "--nav-frames")
{
    return AsyncUpdateFrameBench.Run(args[1..]);
}
// Frame times and allocation (every thread's) through a long battle at the stress load: 5,000 blocks, 100 bots of two
// sides, 8 towers:
//   dotnet run -c Release --project bench/Orebound.Bench -- --battle-frames [--seconds S] [--warm-up S] [--csv FILE]
if (args.Length > 0 && args[0] == "--battle-frames")
{
    return Orebound.Bench.Fighting.BattleFrameProbe.Run(args[1..]);
}
// Process start to the first frame, the game against a bare Raylib window, in turn (scripts/startup-bench.sh):
//   dotnet run -c Release --project bench/Orebound.Bench -- --startup --game PATH --bare PATH [--runs N] [--csv FILE]
if (args.Length > 0 && args[0] == "--startup")
{
    return Orebound.Bench.Startup.StartupBench.Run(args[1..]);
}
// Steady play frame by frame: frame times, every thread's bytes and the collections over 10,000 frames per load:
//   dotnet run -c Release --project bench/Orebound.Bench -- --steady-frames [--load NAME]... [--csv DIR]
if (args.Length > 0 && args[0] == "--steady-frames")
{
    return Orebound.Bench.Frames.SteadyFrames.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
