/*
 * Checks the argument count, has BalancePlots draw the pictures and turns the result into an exit
 * code: 2 for a wrong count, 1 for bad or unreadable input.
 */
namespace Orebound.Plots;

/// <summary>balance LEVELS.csv TRIPS.csv OUT_DIR: the levels' balance over seeds, as pictures.</summary>
internal static class BalanceCommand
{
    public const string Usage = "usage: orebound-plots balance LEVELS.csv TRIPS.csv OUT_DIR";

    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            // Write returns only after the last picture, so a failure prints no paths.
            foreach (var written in BalancePlots.Write(args[0], args[1], args[2]))
            {
                Console.WriteLine($"plots: wrote {written}");
            }
            return 0;
        }
        catch (CsvException e)
        {
            Console.Error.WriteLine($"plots: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"plots: {e.Message}");
            return 1;
        }
    }
}
