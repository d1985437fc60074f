/*
 * Defines the generate-mine command line and reports what a run did. Create declares the argument
 * and options and attaches an action that packs the parsed values into a GenerateMineRequest and
 * hands it to Run. Run leaves the generating and the file to MineSceneGeneration, then prints one
 * summary line per mine and a last line for the file's outcome. Its return value is the process's
 * exit code as ExitCodes defines it.
 */
using System.CommandLine;
using System.Globalization;
using Orebound.Engine.Content;
using Orebound.Engine.Diagnostics;
using Orebound.Tools.Mines;

namespace Orebound.Tools;

/// <summary>
/// "generate-mine SCENE": fills the mines of a scene file from their MineManagers and writes the blocks back
/// into the file. Progress goes to the error stream, the summary to the output.
/// </summary>
internal static class GenerateMineCommand
{
    public const string Name = "generate-mine";

    public static Command Create(TextWriter output, TextWriter error, bool interactive)
    {
        var scene = new Argument<string>("scene")
        {
            Description = "The scene: its name in the content folder (Level2) or the path of its .scene.json file.",
        };
        var content = new Option<string?>("--content")
        {
            Description = "The content folder. By default the one holding the scene file, or the nearest from the working folder.",
            HelpName = "DIR",
        };
        // The fixed default makes a run without --seed repeatable, equal to one with --seed 0.
        var seed = new Option<int>("--seed")
        {
            Description = "The seed of the noise and the random turns; the same seed gives the same mine.",
            DefaultValueFactory = _ => 0,
            HelpName = "N",
        };
        var mine = new Option<string?>("--mine")
        {
            Description = "Only the mine on the object of this name or path (Caves/North); by default every mine of the scene.",
            HelpName = "NAME",
        };
        var dryRun = new Option<bool>("--dry-run")
        {
            Description = "Generate and report, but leave the file as it is.",
        };
        // Each symbol must be listed here to be parsed; the action then reads its value through
        // the same object.
        var command = new Command(Name, "Fill the mines of a scene from their MineManagers and write the blocks into the scene file.")
        {
            scene, content, seed, mine, dryRun,
        };
        command.SetAction(parsed =>
        {
            // The scene argument is required, so a command line without it fails in parsing and
            // never reaches this action, which is why the "!" holds.
            var request = new GenerateMineRequest(parsed.GetValue(scene)!, parsed.GetValue(content), parsed.GetValue(seed),
                parsed.GetValue(mine), parsed.GetValue(dryRun));
            return Run(request, output, error, interactive);
        });
        return command;
    }

    public static int Run(GenerateMineRequest request, TextWriter output, TextWriter error, bool interactive)
    {
        MineGenerationReport report;
        try
        {
            // One ConsoleProgress serves the whole run, as it remembers the mine and percentage
            // last shown in order to skip repeats.
            report = MineSceneGeneration.Run(request, new ConsoleProgress(error, interactive).Report);
        }
        catch (ContentException e)
        {
            // A fault may echo names from the command line or the file: each stays one line that reads as it is.
            foreach (var fault in e.Errors)
            {
                error.WriteLine(Printable.EscapeLine(fault.ToString()));
            }
            // Returns before anything goes to the output stream, so a failed run prints no summary
            // there. Exceptions of other types pass through to the caller.
            return ExitCodes.Faults;
        }
        foreach (var (name, layout) in report.Mines)
        {
            output.WriteLine(Summary(name, layout));
        }
        // The last arm takes every outcome but the two named, so a new MineFileOutcome value would
        // be reported as a dry run until it gets its own arm.
        var outcome = report.Outcome switch
        {
            MineFileOutcome.Written => "written",
            MineFileOutcome.Unchanged => "unchanged (the blocks were already these)",
            _ => "not written (--dry-run)",
        };
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Printable.Escape(report.File)}: {outcome}, seed {request.Seed}"));
        return ExitCodes.Done;
    }

    private static string Summary(string name, MineLayout layout)
    {
        var grid = layout.Settings.Grid;
        // Gives text such as "Rock 1,200, Gold 35"; the invariant culture keeps the separators the
        // same on every machine.
        var kinds = string.Join(", ", layout.CountsByTemplate().Select(c => string.Create(CultureInfo.InvariantCulture, $"{Printable.Escape(c.Template)} {c.Count:N0}")));
        var blocks = FormattableString.Invariant($"mine '{Printable.Escape(name)}': {layout.Blocks.Count:N0} blocks in {grid.SizeX} x {grid.SizeY} x {grid.SizeZ} cells");
        var empty = FormattableString.Invariant($"{layout.MaskedOut:N0} cells left empty by the mask, {layout.KeptClear:N0} kept clear by IgnoreMask");
        // A mine without blocks has no kinds to list, and the test drops what would be an empty
        // "()".
        return kinds.Length > 0 ? $"{blocks} ({kinds}); {empty}" : $"{blocks}; {empty}";
    }
}
