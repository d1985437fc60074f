using Game.SaveLoadSystem;

namespace Orebound.Desktop.Tests.Window;

/// <summary>A data folder holding a saved first level, written as the game writes its save file: the records of the scene data's GUIDs.</summary>
internal static class SavedGame
{
    // The GUIDs the first level's scene data gives its savable things.
    public const string Stones = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b01";
    public const string Golds = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b02";
    public const string Collector = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b10";
    public const string BagTrack = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5c01";
    public const string Workshop = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01";
    public const string Watchtower = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d04";
    public const string ExitGate = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08";

    /// <summary>A new data folder whose save holds <paramref name="records"/> (GUID, record) in the first level.</summary>
    public static string FirstLevel(params (string Id, string Record)[] records)
    {
        var dir = Fixtures.TempDir();
        var headers = new List<SaveManager.Header>();
        var text = "";
        foreach (var (id, record) in records)
        {
            headers.Add(new SaveManager.Header(Guid.Parse(id), text.Length, record.Length));
            text += record;
        }
        File.WriteAllBytes(Path.Combine(dir, "save.data"), SaveFileFormat.Encode(headers, text));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"Scene\": 0 }");
        return dir;
    }

    /// <summary>The records of a first level whose pile holds <paramref name="stone"/> stone within a bag of 64.</summary>
    public static (string Id, string Record)[] Carrying(int stone) =>
    [
        (Stones, $"{{\"MembersIndexesList\":[{{\"x\":0,\"y\":{stone}}}]}}"),
        (Collector, $"{{\"_Limit\":64,\"PickedBeforeAddind\":{stone}}}"),
    ];
}
