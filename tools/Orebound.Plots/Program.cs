using Orebound.Plots;

// orebound-plots COMMAND ...: the game's figures as pictures, one command a kind of figure.
var command = args.Length > 0 ? args[0] : "";
switch (command)
{
    case "balance":
        return BalanceCommand.Run(args[1..]);
    case "performance":
        return PerformanceCommand.Run(args[1..]);
    default:
        Console.Error.WriteLine(BalanceCommand.Usage);
        Console.Error.WriteLine(PerformanceCommand.Usage);
        return 2;
}
