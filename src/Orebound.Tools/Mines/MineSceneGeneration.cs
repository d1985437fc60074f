using System.Text;
using System.Text.Json;
using Orebound.Engine.Content;
using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>
/// One run of the mine generator over a scene file: reads the content and the file, finds its mines, fills each
/// from its <c>MineManager</c>, puts the blocks into the file in place of the last run's, checks that the new
/// file loads, and writes it in one step. Any fault throws <see cref="ContentException"/> before the file is
/// touched.
/// </summary>
internal static class MineSceneGeneration
{
    public static MineGenerationReport Run(GenerateMineRequest request, MineProgress? progress = null)
    {
        var (library, scene) = SceneLocator.Locate(request);
        var bytes = ReadBytes(scene);
        var text = new SceneFileText(bytes);
        var outline = Outline(scene, text);

        var entries = MineEntryScan.Find(outline, text, library);
        var selected = MineSelection.Select(entries, request.Mine, scene.File);
        var duplicates = selected.Where(e => e.GeneratedBlocks.Count > 1).ToList();
        if (duplicates.Count > 0)
        {
            throw new ContentException(duplicates.Select(e => new ContentError(scene.File, text.LineOf(e.GeneratedBlocks[1].Start), e.Where,
                $"it has {e.GeneratedBlocks.Count} children named '{MineEntry.GeneratedBlocksName}' (lines {string.Join(", ", e.GeneratedBlocks.Select(g => text.LineOf(g.Start)))}); remove all but one")).ToList());
        }

        // The old blocks are left out of the build: they may name templates that are gone, and must not keep
        // their own cells clear.
        var oldBlocks = selected.SelectMany(e => e.GeneratedBlocks.Select(g => (Entry: e, Node: g))).ToList();
        var roots = scene.BuildDetached(text.Blanked(oldBlocks.Select(o => MineEdits.Removal(o.Entry, o.Node, text))));
        var pairs = ObjectPairing.Pair(outline, roots, new HashSet<JsonNode>(oldBlocks.Select(o => o.Node)));
        var sites = MineSelection.Sites(selected, pairs, roots, entries, request.Mine, scene.File, text);

        var templateNames = library.TemplateNames.ToDictionary(n => library.FindTemplate(n)!, n => n);
        var faults = new List<ContentError>();
        var settings = new List<MineSettings>();
        foreach (var site in sites)
        {
            try
            {
                settings.Add(MineSettingsReader.Read(site, templateNames, request.Seed));
            }
            catch (ContentException e)
            {
                faults.AddRange(e.Errors);
            }
        }
        if (faults.Count > 0)
        {
            throw new ContentException(faults);
        }

        var layouts = new List<(string, MineLayout)>();
        var edits = new List<TextEdit>();
        for (var i = 0; i < sites.Count; i++)
        {
            var ignore = new IgnoreVolumes(roots, settings[i].IgnoreMask);
            var layout = MineLayoutGenerator.Generate(sites[i].Name, settings[i], sites[i].Object.Transform, ignore, progress);
            layouts.Add((sites[i].Name, layout));
            edits.Add(MineEdits.Place(sites[i].Entry, layout, text));
        }
        var output = text.With(edits);
        Verify(scene, output);

        var outcome = request.DryRun ? MineFileOutcome.NotWritten
            : output.AsSpan().SequenceEqual(bytes) ? MineFileOutcome.Unchanged
            : Write(scene, output);
        return new MineGenerationReport(scene.File, scene.FilePath, layouts, outcome);
    }

    private static byte[] ReadBytes(FileSceneSource scene)
    {
        try
        {
            return File.ReadAllBytes(scene.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault(scene.File, 0, "", $"the file cannot be read: {e.Message}");
        }
    }

    private static JsonNode Outline(FileSceneSource scene, SceneFileText text)
    {
        try
        {
            return JsonOutline.Read(text.Body);
        }
        catch (JsonException e)
        {
            // The loader's own message is the clearer one when the file is not JSON at all.
            scene.BuildDetached(text.BodyString);
            throw Fault(scene.File, (int)(e.LineNumber ?? -1) + 1, "",
                $"the generator reads scene files as plain JSON with comments, and cannot read this: {e.Message}");
        }
    }

    // The new file must load as the game will load it; if it would not, that is the generator's fault, and the old file stays.
    private static void Verify(FileSceneSource scene, byte[] output)
    {
        var body = output.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? output.AsSpan(3) : output;
        try
        {
            scene.BuildDetached(Encoding.UTF8.GetString(body));
        }
        catch (ContentException e)
        {
            throw Fault(scene.File, 0, "", $"the generated file would not load, so it was not written ({e.Message}); this is a fault of the generator");
        }
    }

    private static MineFileOutcome Write(FileSceneSource scene, byte[] output)
    {
        try
        {
            AtomicFile.Replace(scene.FilePath, output);
            return MineFileOutcome.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault(scene.File, 0, "", $"the file cannot be written: {e.Message}");
        }
    }

    private static ContentException Fault(string file, int line, string where, string message)
        => new(new[] { new ContentError(file, line, where, message) });
}
