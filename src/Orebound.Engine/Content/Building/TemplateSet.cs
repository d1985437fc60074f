using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// The templates of a content folder: read once, built once into objects that belong to no scene, and cloned
/// from then on. A template placed inside another is built first and copied there like any placement; the
/// order, and what is refused (a template containing itself, nesting or size past the bounds), is the
/// <see cref="TemplatePlan"/>'s.
/// </summary>
internal sealed class TemplateSet
{
    private readonly Dictionary<string, Slot> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private TemplatePlan? _plan;

    private sealed class Slot
    {
        public required TemplateEntry Template { get; init; }
        public SceneObject? Root { get; set; }
    }

    public IEnumerable<string> Names => _entries.Keys;

    public bool TryAdd(TemplateEntry entry) => _entries.TryAdd(entry.Name, new Slot { Template = entry });

    /// <summary>A template whose file exists but could not be read (already reported): placements and references of it stay quiet.</summary>
    public void MarkBroken(string name) => _broken.Add(name);

    /// <summary>Whether a template could not be read or was refused (already reported).</summary>
    public bool IsBroken(string name) => _broken.Contains(name) || _plan?.IsRefused(name) == true;

    public bool Contains(string name) => _entries.ContainsKey(name);

    public TemplateEntry? EntryOf(string name) => _entries.GetValueOrDefault(name)?.Template;

    /// <summary>The built template's root; null for an unknown name or a template whose root could not be made.</summary>
    public SceneObject? RootOf(string name) => _entries.GetValueOrDefault(name)?.Root;

    /// <summary>The objects a copy of the template makes; 1 for one that is missing (its stand-in).</summary>
    public long SizeOf(string name) => _plan?.SizeOf(name) ?? 1;

    /// <summary>
    /// Builds every template, placed ones first: first all objects (a placement copies the placed template's
    /// objects), then, in the same order, every field value (a placement's copied values, then the changes).
    /// </summary>
    public void BuildAll(ContentScope scope, ContentErrors errors)
    {
        _plan = TemplatePlan.Make(_entries.Values.Select(s => s.Template), _broken.Contains, errors);
        var builds = new List<(FileBuild Build, FillQueue Queue)>();
        foreach (var template in _plan.Order)
        {
            var queue = new FillQueue();
            var build = new FileBuild(scope, template.File, errors, queue, template.Name);
            _entries[template.Name].Root = build.Create(template.Root, null);
            builds.Add((build, queue));
        }
        foreach (var (build, queue) in builds)
        {
            build.CopyPlacedValues();
            queue.RunAll();
        }
    }
}
