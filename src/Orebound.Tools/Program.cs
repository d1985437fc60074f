/*
 * Runs the tools on the console and returns their exit code.
 */
namespace Orebound.Tools;

public static class Program
{
    public static int Main(string[] args) => ToolsProgram.Run(args, Console.Out, Console.Error, interactive: !Console.IsErrorRedirected);
}
