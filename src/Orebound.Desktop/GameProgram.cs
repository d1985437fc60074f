using System.Runtime.InteropServices;
using Orebound.Desktop.Startup;
using Orebound.Engine;
using Orebound.Engine.Scenes;

namespace Orebound.Desktop;

/// <summary>The program's entry: reads the command line, starts a world and runs the game.</summary>
public static class GameProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The window demo: a scene built in code, shown by the window host.
        if (args.Length > 0 && args[0] == Demo.DemoProgram.Command)
        {
            return Demo.DemoProgram.Run(args[1..], output, error);
        }

        var options = CommandLine.Parse(args, out var problem);
        if (options == null)
        {
            error.WriteLine($"orebound: {problem}");
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        using var stop = new CancellationTokenSource();
        // SIGTERM and Ctrl+C end the run the way closing the window does: pause (save), quit, exit 0.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; stop.Cancel(); });

        using var world = new World(new WorldOptions
        {
            DataRoot = options.DataDir,
            Seed = options.Seed,
            LogToConsole = true,
        });
        var scenes = SceneList();
        world.Scenes.SetSceneList(scenes);
        var first = options.Scene ?? 0;
        if (first >= scenes.Count)
        {
            error.WriteLine($"orebound: --scene {first} is not in the scene list ({scenes.Count} scenes)");
            return ExitUsage;
        }
        world.App.Start(first, new[] { typeof(Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly });
        HeadlessHost.Run(world, options.Frames, options.FixedDeltaTime ?? HeadlessHost.DefaultFrameTime, stop.Token);
        return ExitOk;
    }

    private static List<ISceneSource> SceneList() => new() { BuiltInScenes.Bootstrap() };
}
