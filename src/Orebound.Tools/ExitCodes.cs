namespace Orebound.Tools;

/// <summary>How a tool ends, as scripts see it.</summary>
internal static class ExitCodes
{
    public const int Done = 0;

    /// <summary>The content or the scene file has a fault (listed), or a file could not be read or written; nothing was changed.</summary>
    public const int Faults = 1;

    /// <summary>The command line is wrong: an unknown option, a missing value, not a number.</summary>
    public const int Usage = 2;
}
