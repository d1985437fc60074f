using Orebound.Plots;

// orebound-plots balance LEVELS.csv TRIPS.csv OUT_DIR: the levels' balance over seeds, as pictures.
if (args.Length != 4 || args[0] != "balance")
{
    Console.Error.WriteLine("usage: orebound-plots balance LEVELS.csv TRIPS.csv OUT_DIR");
    return 2;
}
try
{
    foreach (var written in BalancePlots.Write(args[1], args[2], args[3]))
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
