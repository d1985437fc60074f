namespace Orebound.Desktop.Startup;

/// <summary>How the program ends, as --help lists it.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The content has a fault, or no content folder was found.</summary>
    public const int ContentFault = 1;

    /// <summary>Wrong arguments.</summary>
    public const int Usage = 2;

    /// <summary>No window could be opened.</summary>
    public const int NoDisplay = 3;

    /// <summary>A file could not be written: the data directory (the run's progress is not saved) or the state file.</summary>
    public const int NotWritten = 4;

    /// <summary>The autopilot gave up: a level was not finished within its bound of game time.</summary>
    public const int AutopilotGaveUp = 5;

    /// <summary>Another game is running with the same data folder (it holds the folder's lock).</summary>
    public const int AlreadyRunning = 6;
}
