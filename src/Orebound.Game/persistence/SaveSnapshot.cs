namespace Game.SaveLoadSystem;

/// <summary>
/// One save as taken on the main thread: every record's text by GUID, in book order, and what the write must do
/// around them. Immutable once taken, so the writer's thread reads it while the game goes on.
/// </summary>
internal sealed class SaveSnapshot
{
    public SaveSnapshot(IReadOnlyList<(Guid Id, string Record)> records, int sceneIndex, bool keepDamagedAside)
    {
        Records = records;
        SceneIndex = sceneIndex;
        KeepDamagedAside = keepDamagedAside;
    }

    public IReadOnlyList<(Guid Id, string Record)> Records { get; }

    /// <summary>The scene the save was taken in; stored under "Scene" with it.</summary>
    public int SceneIndex { get; }

    /// <summary>The file on disk could not be read whole: it is kept aside before this save replaces it.</summary>
    public bool KeepDamagedAside { get; }

    /// <summary>Whether <paramref name="other"/> would write the same file and scene index.</summary>
    public bool SameAs(SaveSnapshot? other)
    {
        if (other == null || other.SceneIndex != SceneIndex || other.Records.Count != Records.Count)
        {
            return false;
        }
        for (var i = 0; i < Records.Count; i++)
        {
            if (Records[i].Id != other.Records[i].Id || !string.Equals(Records[i].Record, other.Records[i].Record, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The save file's bytes: the header entries and the records text.</summary>
    public byte[] Encode()
    {
        var headers = new List<SaveManager.Header>(Records.Count);
        var text = new System.Text.StringBuilder();
        foreach (var (id, record) in Records)
        {
            headers.Add(new SaveManager.Header(id, text.Length, record.Length));
            text.Append(record);
        }
        return SaveFileFormat.Encode(headers, text.ToString());
    }
}
