namespace Orebound.Desktop;

/// <summary>The program's entry: parses the command line and runs the game.</summary>
public static class GameProgram
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        _ = args;
        _ = error;
        output.WriteLine("Orebound");
        return 0;
    }
}
