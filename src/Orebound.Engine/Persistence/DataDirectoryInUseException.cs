namespace Orebound.Engine.Persistence;

/// <summary>Another game holds the data folder's lock: it is running there now.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException(string lockPath)
        : base($"another game holds {lockPath}")
    {
        LockPath = lockPath;
    }

    public string LockPath { get; }
}
