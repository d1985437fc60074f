using System.Text.Json;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Game.Tests.Support;

namespace Orebound.Game.Tests.persistence;

/// <summary>The saves of tests/fixtures/saves, written by the game while the scripted player played each level.</summary>
public static class RealPlaySaves
{
    public static readonly string[] Names = { "level1", "level2", "level3", "again", "older" };

    private static readonly ContentTypes GameTypes = ContentTypes.FromAssemblies(new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly });

    public static string Folder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orebound.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "fixtures", "saves", name);
            }
        }
        throw new InvalidOperationException("the repository was not found above the tests");
    }

    public static byte[] Save(string name) => File.ReadAllBytes(Path.Combine(Folder(name), "save.data"));

    public static byte[] Prefs(string name) => File.ReadAllBytes(Path.Combine(Folder(name), "prefs.json"));

    /// <summary>The scene the save was taken in.</summary>
    public static int Scene(byte[] prefs)
    {
        using var json = JsonDocument.Parse(prefs);
        return json.RootElement.GetProperty(global::Game.SaveLoadSystem.SaveManager.SceneKey).GetInt32();
    }

    /// <summary>
    /// Lays <paramref name="save"/> and <paramref name="prefs"/> out in the test's data folder and starts a new world
    /// on the repository's content in the scene the settings name, so the save is restored in place before any frame.
    /// </summary>
    public static World StartOn(TestWorld test, byte[] save, byte[] prefs)
    {
        test.World.Dispose();
        File.WriteAllBytes(test.DataFile("save.data"), save);
        File.WriteAllBytes(test.DataFile("prefs.json"), prefs);
        var world = test.Restart();
        ContentLoader.Load(world, ContentLoader.FindFolder(AppContext.BaseDirectory)!, GameTypes);
        world.App.Start(Scene(prefs), GameStart.HookAssemblies);
        return world;
    }
}
