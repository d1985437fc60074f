namespace Orebound.Desktop;

/// <summary>The program's entry: parses the command line and runs the game.</summary>
public static class GameProgram
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The window demo: a scene built in code, shown by the window host.
        if (args.Length > 0 && args[0] == Demo.DemoProgram.Command)
        {
            return Demo.DemoProgram.Run(args[1..], output, error);
        }

        _ = args;
        _ = error;
        output.WriteLine("Orebound");
        return 0;
    }
}
