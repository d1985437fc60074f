using BenchmarkDotNet.Attributes;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Bench.Persistence;

/// <summary>
/// What a save costs the frame: the first level with a real-play save of all three levels restored (38 records). A
/// trade asks for a save within a second: three frames of a third of a second (the longest a frame counts), each
/// with a trade, make one autosave, whose records are taken on the main thread and handed to the background writer.
/// The baseline is the same three frames and trades without a save; the pause writes on the spot (records,
/// encoding, the save file and the settings, each replaced atomically).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class AutosaveBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-autosave", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private PickableStorage _golds = null!;
    private Transform _shop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "Orebound.slnx")))
        {
            repository = repository.Parent ?? throw new InvalidOperationException("the repository was not found");
        }
        var saves = Path.Combine(repository.FullName, "tests", "fixtures", "saves", "again");
        Directory.CreateDirectory(_dataRoot);
        File.Copy(Path.Combine(saves, "save.data"), Path.Combine(_dataRoot, "save.data"));
        File.Copy(Path.Combine(saves, "prefs.json"), Path.Combine(_dataRoot, "prefs.json"));
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        ContentLoader.Load(_world, Path.Combine(repository.FullName, "content"), ContentTypes.FromAssemblies(new[] { typeof(SaveManager).Assembly, typeof(World).Assembly }));
        _world.App.Start(0, new[] { typeof(SaveManager).Assembly });
        _golds = _world.Assets.OfType<PickableStorage>().Single(s => s.Name == "Golds");
        _shop = new SceneObject("Shop").Transform;
        _world.RunFrames(60, 1f / 60f);
    }

    private const float Third = 1f / 3f;

    [Benchmark(Baseline = true, Description = "Three frames with a trade each, no save")]
    public void TradesWithoutSave()
    {
        for (var i = 0; i < 3; i++)
        {
            _golds.AddResorse(_golds.Members[0], 1, null);
            _world.RunFrame(Third);
        }
    }

    [Benchmark(Description = "Three frames with a trade each and one autosave (38 records)")]
    public void TradesAndAutosave()
    {
        for (var i = 0; i < 3; i++)
        {
            _golds.AddResorse(_golds.Members[0], 1, _shop);
            _world.RunFrame(Third);
        }
    }

    [Benchmark(Description = "A pause's save, written on the spot")]
    public void PauseSave() => SaveManager.Instanse!.SerializeData();

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataRoot, recursive: true);
    }
}
