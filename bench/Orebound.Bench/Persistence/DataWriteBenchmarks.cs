using BenchmarkDotNet.Attributes;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Bench.Persistence;

/// <summary>
/// What the writes of a save cost: a whole file replaced in one step (opened through PlainFile, flushed to the disk
/// twice), the settings' flush (prefs.json, then its last good copy: two such writes), and a line of the analytics
/// appended. The disk's flushes dominate; the look at each opened file is a system call beside them.
/// </summary>
[MemoryDiagnoser]
public class DataWriteBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ob-bench-writes-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _save = new byte[4096];
    private readonly byte[] _line = "{\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"game_started\",\"level\":1}\n"u8.ToArray();
    private DataDirectory _data = null!;
    private PrefsStore _prefs = null!;
    private GameLog _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_root);
        _data = new DataDirectory(_root);
        _log = new GameLog(toConsole: false, fileDirectory: null);
        _prefs = new PrefsStore(_data, _log);
        _prefs.SetInt("Scene", 2);
        _prefs.SetInt("KelvaneABBucket", 41);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void ReplaceASaveOf4KB() => _data.WriteAllBytes("save.data", _save);

    [Benchmark]
    public void FlushTheSettingsAndTheirCopy() => _prefs.Flush();

    [Benchmark]
    public void AppendAnAnalyticsLine() => _data.AppendAllBytes("analytics.jsonl", _line);
}
