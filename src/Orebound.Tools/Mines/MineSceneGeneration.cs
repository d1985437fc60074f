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

        var layouts = new List<MineLayout>();
        for (var i = 0; i < sites.Count; i++)
        {
            var ignore = new IgnoreVolumes(roots, settings[i].IgnoreMask);
            layouts.Add(MineLayoutGenerator.Generate(sites[i].Name, settings[i], sites[i].Object.Transform, ignore, progress));
        }
        // Counted before the text is made: a mine inside the cell limit can still make a file the game will not read.
        GeneratedFileSize.Refuse(GeneratedFileSize.AtLeast(bytes.Length, sites, layouts), estimated: true, sites, layouts);
        var output = text.With(sites.Select((site, i) => MineEdits.Place(site.Entry, layouts[i], text)).ToList());
        GeneratedFileSize.Refuse(output.Length, estimated: false, sites, layouts);
        Verify(scene, output);

        var outcome = request.DryRun ? MineFileOutcome.NotWritten
            : output.AsSpan().SequenceEqual(bytes) ? MineFileOutcome.Unchanged
            : Write(scene, output);
        return new MineGenerationReport(scene.File, scene.FilePath, sites.Select((site, i) => (site.Name, layouts[i])).ToList(), outcome);
    }

    // As the game reads it: within its bound, a pipe as empty, and only UTF-8 text.
    private static byte[] ReadBytes(FileSceneSource scene)
    {
        var bytes = ContentFileText.ReadBytes(scene.FilePath, scene.File);
        ContentFileText.Decode(bytes, scene.File);
        return bytes;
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

    // The new file must pass the game's own check of a scene file (its bounds included); the old file stays if not.
    private static void Verify(FileSceneSource scene, byte[] output)
    {
        var faults = scene.Check(output);
        if (faults.Count > 0)
        {
            throw new ContentException(faults.Select(f => f with { Message = $"the generated file would not load, so it was not written: {f.Message}" }).ToList());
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
