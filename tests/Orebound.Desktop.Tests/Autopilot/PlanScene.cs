using System.Numerics;
using Game.ItemSystem;
using Orebound.Desktop.Autopilot;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Scenes;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>
/// A small level written for one test with the repository's templates and assets: a floor 40 m across, the miner at
/// the origin and the objects the test gives (scene data). It is started and run for a few frames; the scripted
/// player's view and map of it are at hand, and so is its planner.
/// </summary>
internal sealed class PlanScene : IDisposable
{
    public readonly TestWorld Test = new();
    public readonly Planner Planner = new();

    public PlanScene(string objects, Vector3? miner = null)
    {
        var library = ContentLibrary.Load(AutopilotRun.RepositoryContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        library.Install(World);
        var at = miner ?? Vector3.Zero;
        var text = $$"""
            { "objects": [
              { "name": "Floor", "layer": "Ground", "transform": { "position": [0, -0.5, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] },
              { "template": "Miner", "id": "miner", "transform": { "position": [{{at.X}}, {{at.Y}}, {{at.Z}}] } }
              {{(objects.Length > 0 ? "," : "")}} {{objects}}
            ] }
            """;
        var file = library.Scenes[0];
        World.Scenes.SetSceneList(new ISceneSource[] { new CodeScene("Plan", scene => { foreach (var o in file.BuildDetached(text)) { scene.Add(o); } }) });
        World.App.Start(0, GameProgram.GameAssemblies);
        World.RunFrames(3, 1f / 60f);
        View = LevelView.Read(World, World.Scenes.ActiveScene);
        Map = new LevelMap(World);
        Rebuild();
    }

    public World World => Test.World;

    public LevelView View { get; }

    public LevelMap Map { get; }

    public Vector3 Miner => View.Miner!.Transform.Position;

    public PickableStorage Storage(string name) => World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    /// <summary>Puts <paramref name="count"/> units into a storage as if they had been collected.</summary>
    public void Carry(string storage, int count)
    {
        var s = Storage(storage);
        s.AddResorse(s.Members[0], count, null);
        View.Carry!._Data.PickedBeforeAddind += count;
    }

    public SceneObject Find(string name)
    {
        var all = new List<SceneObject>();
        World.Scenes.ActiveScene.GetAllObjects(all);
        return all.First(o => o.Name == name);
    }

    public void Rebuild() => Map.Build(View);

    public Goal Next() => Planner.Next(View, Map, Miner, World.Time.Time);

    public void Dispose() => Test.Dispose();
}
