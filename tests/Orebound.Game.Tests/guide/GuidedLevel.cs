using System.Numerics;
using Game.BuildingSystem;
using Game.GuideSystem;
using Game.ItemSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Content;

namespace Orebound.Game.Tests.guide;

/// <summary>One of the repository's levels started headless, with the miner put down at places and storages filled, as its guide sees it.</summary>
internal sealed class GuidedLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };

    /// <param name="saved">Records ("GUID", JSON) written to the save file before the game starts, restored as a later start would.</param>
    public GuidedLevel(int level, KelvaneSettings? ads = null, params (string Id, string Record)[] saved)
    {
        if (saved.Length > 0)
        {
            WriteSave(level, saved);
        }
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory)!;
        KelvaneManager.Start(ads ?? KelvaneSettings.NoAds);
        ContentLoader.Load(World, root, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        World.Get<AudioSystem>().ContentRoot = root;
        World.Get<AudioSystem>().Started += clip => Sounds.Add(clip.Name);
        World.App.Start(level, Hooks);
        World.RunFrames(2, Frame);
    }

    public TestWorld Test { get; } = new();

    private void WriteSave(int level, (string Id, string Record)[] records)
    {
        var headers = new List<global::Game.SaveLoadSystem.SaveManager.Header>();
        var text = "";
        foreach (var (id, record) in records)
        {
            headers.Add(new global::Game.SaveLoadSystem.SaveManager.Header(Guid.Parse(id), text.Length, record.Length));
            text += record;
        }
        Directory.CreateDirectory(Test.DataRoot);
        File.WriteAllBytes(Test.DataFile("save.data"), global::Game.SaveLoadSystem.SaveFileFormat.Encode(headers, text));
        File.WriteAllText(Test.DataFile("prefs.json"), $"{{ \"Scene\": {level} }}");
    }
    public World World => Test.World;
    public List<string> Sounds { get; } = new();

    public SceneObject Root(string name) => World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    public SceneObject Miner => World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));

    public LevelGuide Guide => Root("Guide").GetComponent<LevelGuide>()!;

    public GoalPointer Pointer => Root("Guide").GetComponent<GoalPointer>()!;

    public PickableStorage Storage(string name) => World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    public PickableColectorConfig Bag => World.Assets.OfType<PickableColectorConfig>().Single();

    public void Give(string storage, int count)
    {
        var s = Storage(storage);
        s.AddResorse(s.Members[0], count, null);
    }

    /// <summary>The site a building is on now (its current stage's).</summary>
    public StateConstruction Site(string building)
    {
        var manager = Root(building).GetComponent<ManagerStagesBuilding>()!;
        return manager.stages[Math.Min(manager._Data.currentStageBuilding, manager.stages.Length - 1)].GetComponent<StateConstruction>()!;
    }

    /// <summary>Puts the miner down at <paramref name="position"/> and lets <paramref name="seconds"/> pass.</summary>
    public void StandAt(Vector3 position, float seconds)
    {
        Miner.Transform.Position = position;
        World.RunFrames(Math.Max(1, (int)(seconds * 60)), Frame);
    }

    public void StandAt(string place, float seconds) => StandAt(Root(place).Transform.Position, seconds);

    /// <summary>Stands on the site the building is on now until it has taken what it wants (or the time is up), then steps back to the start.</summary>
    public void Deliver(string building, float seconds = 3f)
    {
        StandAt(Site(building).Transform.Position, seconds);
        StandAt(Vector3.Zero, 0.2f);
    }

    public void Dispose() => Test.Dispose();
}
