using System.Numerics;
using Game.ItemSystem;
using Orebound.Autopilot;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>
/// A <see cref="SmallLevel"/> started and run for a few frames, with the scripted player's view and map of it and a
/// planner at hand.
/// </summary>
internal sealed class PlanScene : IDisposable
{
    public readonly TestWorld Test = new();
    public readonly Planner Planner = new();

    public PlanScene(string objects, Vector3? miner = null, string minerComponents = "")
    {
        var library = ContentLibrary.Load(AutopilotRun.RepositoryContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        library.Install(World);
        World.Scenes.SetSceneList(new[] { SmallLevel.Scene(library, objects, miner ?? Vector3.Zero, minerComponents) });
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

    public Goal Next(in Threats threats) => Planner.Next(View, Map, Miner, World.Time.Time, threats);

    public void Dispose() => Test.Dispose();
}
