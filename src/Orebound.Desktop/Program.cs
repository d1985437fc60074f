/*
 * Passes the arguments and console streams to GameProgram.Run and returns its exit code.
 */
namespace Orebound.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameProgram.Run(args, Console.Out, Console.Error);
}
