using Orebound.Engine.Persistence;

namespace Game.SaveLoadSystem;

/// <summary>
/// The disk work of one save, run on the writer's thread: a damaged file kept aside first, then the save file
/// (encoded here, written atomically), then the settings, which hold the scene index. It only writes files of the data
/// folder (their writes are safe off the main thread) and notes what went wrong for the main thread to say.
/// </summary>
internal sealed class SaveWrite
{
    private readonly SaveSnapshot _snapshot;
    private readonly DataDirectory _data;
    private readonly PrefsStore _prefs;

    public SaveWrite(SaveSnapshot snapshot, DataDirectory data, PrefsStore prefs)
    {
        _snapshot = snapshot;
        _data = data;
        _prefs = prefs;
    }

    /// <summary>Where the damaged file was kept, when it was.</summary>
    public string? KeptAsideAs { get; private set; }

    /// <summary>Why the damaged file could not be kept aside; the save then leaves it in place, unreplaced.</summary>
    public string? AsideProblem { get; private set; }

    public string? SaveProblem { get; private set; }

    public string? PrefsProblem { get; private set; }

    /// <summary>Set once the main thread has said how it went.</summary>
    public bool Reported { get; set; }

    public SaveWrite Run()
    {
        if (_snapshot.KeepDamagedAside && !KeepDamagedAside())
        {
            return this;
        }
        try
        {
            _data.WriteAllBytes(SaveManager.SaveFileName, _snapshot.Encode());
        }
        catch (Exception e)
        {
            // The old file is still whole: the write replaces it only once complete.
            SaveProblem = e is IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        try
        {
            _prefs.Flush();
        }
        catch (Exception e)
        {
            PrefsProblem = e is IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        return this;
    }

    private bool KeepDamagedAside()
    {
        try
        {
            if (_data.Exists(SaveManager.SaveFileName))
            {
                _data.MoveAside(SaveManager.SaveFileName, SaveManager.DamagedFileName);
                KeptAsideAs = _data.PathOf(SaveManager.DamagedFileName);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AsideProblem = e.Message;
            return false;
        }
    }
}
