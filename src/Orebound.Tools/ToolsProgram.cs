using System.CommandLine;
using Orebound.Engine.Diagnostics;

namespace Orebound.Tools;

/// <summary>
/// orebound-tools: the level designers' tools, one subcommand each. Exit codes: 0 done, 1 faults in the content
/// (listed one a line, file:line: where: what), 2 a wrong command line.
/// </summary>
public static class ToolsProgram
{
    public static int Run(string[] args, TextWriter output, TextWriter error, bool interactive = false)
    {
        var root = new RootCommand("Orebound's level tools: they read and write the scene data under content/.")
        {
            GenerateMineCommand.Create(output, error, interactive),
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var fault in parsed.Errors)
            {
                error.WriteLine(Printable.EscapeLine($"orebound-tools: {fault.Message}"));
            }
            error.WriteLine($"usage: orebound-tools {GenerateMineCommand.Name} SCENE [--content DIR] [--seed N] [--mine NAME] [--dry-run]; --help for more");
            return ExitCodes.Usage;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }
}
