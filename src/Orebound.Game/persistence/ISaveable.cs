namespace Game.SaveLoadSystem;

/// <summary>
/// An object whose state survives between runs. It keeps its GUID as text in a field <c>ID</c> set in the scene
/// data, its state in a nested record <c>_Data</c>, and registers itself with the save manager after every change.
/// </summary>
public interface ISaveable
{
    /// <summary>Reading parses <c>ID</c> (all-zero when empty or not a GUID); writing is accepted only while <c>ID</c> holds no GUID.</summary>
    Guid GUID { get; set; }

    /// <summary>The state record as compact JSON.</summary>
    string SaveData();

    /// <summary>Takes a record text as the new state, applies it and registers again.</summary>
    void LoadData(string data);
}
