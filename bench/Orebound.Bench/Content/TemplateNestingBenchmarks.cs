using System.Text;
using BenchmarkDotNet.Attributes;
using Orebound.Engine.Content;

namespace Orebound.Bench.Content;

/// <summary>
/// Reading a content folder whose templates place templates. Each template is built once and every placement is a
/// copy, so a template of 1,111 objects made of placements loads no slower than the same 1,111 objects written out
/// (the baseline); templates that would multiply past the bounds are refused before anything is built.
/// </summary>
[MemoryDiagnoser]
public class TemplateNestingBenchmarks
{
    private string _nested = "";
    private string _flat = "";
    private string _tooBig = "";
    private string _tooDeep = "";

    [GlobalSetup]
    public void Setup()
    {
        // T0 places T1 ten times, T1 places T2 ten times, T2 places T3 ten times: 1,111 objects in T0.
        _nested = Folder(Enumerable.Range(0, 4).Select(i => ($"T{i}", Node(i < 3 ? Enumerable.Range(0, 10).Select(_ => $"{{ \"template\": \"T{i + 1}\" }}") : Enumerable.Empty<string>()))));
        _flat = Folder(new[] { ("T0", Flat(3)) });
        // Eight files each placing the next ten times: T0 would hold 11,111,111 objects.
        _tooBig = Folder(Enumerable.Range(0, 8).Select(i => ($"T{i}", Node(i < 7 ? Enumerable.Range(0, 10).Select(_ => $"{{ \"template\": \"T{i + 1}\" }}") : Enumerable.Empty<string>()))));
        // A chain of 2,000 templates each placing the next.
        _tooDeep = Folder(Enumerable.Range(0, 2_000).Select(i => ($"T{i}", Node(i < 1_999 ? new[] { $"{{ \"template\": \"T{i + 1}\" }}" } : Enumerable.Empty<string>()))));
    }

    [Benchmark(Baseline = true, Description = "Load a template of 1,111 objects written out")]
    public ContentLibrary Flat() => ContentLibrary.Load(_flat, BenchContent.Types);

    [Benchmark(Description = "Load a template of 1,111 objects made of placements, 4 deep")]
    public ContentLibrary Nested() => ContentLibrary.Load(_nested, BenchContent.Types);

    [Benchmark(Description = "Check 8 files each placing the next 10 times (refused)")]
    public int TooBig() => ContentCheck.Run(_tooBig, BenchContent.Types).Count;

    [Benchmark(Description = "Check a chain of 2,000 templates (refused)")]
    public int TooDeep() => ContentCheck.Run(_tooDeep, BenchContent.Types).Count;

    private static string Node(IEnumerable<string> children)
        => $"{{ \"components\": [ {{ \"type\": \"BenchModel\", \"fields\": {{ \"Tint\": \"#808080\" }} }} ], \"children\": [ {string.Join(", ", children)} ] }}";

    // The same tree as the nested folder's T0, every object written out.
    private static string Flat(int depth) => Node(depth == 0 ? Enumerable.Empty<string>() : Enumerable.Range(0, 10).Select(_ => Flat(depth - 1)));

    private static string Folder(IEnumerable<(string Name, string Json)> templates)
    {
        var root = Path.Combine(Path.GetTempPath(), "ob-bench-nesting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": [ "Empty" ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Empty.scene.json"), """{ "objects": [] }""");
        foreach (var (name, json) in templates)
        {
            File.WriteAllText(Path.Combine(root, "templates", name + ".template.json"), json, Encoding.UTF8);
        }
        return root;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in new[] { _nested, _flat, _tooBig, _tooDeep })
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
