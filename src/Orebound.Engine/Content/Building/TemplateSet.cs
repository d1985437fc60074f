using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// The templates of a content folder: read once, built once into objects that belong to no scene, and cloned
/// from then on. A template placed inside another is built in place from its file (so references between the
/// two can point either way); a template that ends up containing itself is an error.
/// </summary>
internal sealed class TemplateSet
{
    private readonly Dictionary<string, Slot> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);

    private sealed class Slot
    {
        public required TemplateEntry Template { get; init; }
        public SceneObject? Root { get; set; }
    }

    public IEnumerable<string> Names => _entries.Keys;

    public bool TryAdd(TemplateEntry entry) => _entries.TryAdd(entry.Name, new Slot { Template = entry });

    /// <summary>A template whose file exists but could not be read (already reported): placements and references of it stay quiet.</summary>
    public void MarkBroken(string name) => _broken.Add(name);

    public bool IsBroken(string name) => _broken.Contains(name);

    public bool Contains(string name) => _entries.ContainsKey(name);

    public TemplateEntry? EntryOf(string name) => _entries.GetValueOrDefault(name)?.Template;

    /// <summary>The built template's root; null for an unknown name or a template whose root could not be made.</summary>
    public SceneObject? RootOf(string name) => _entries.GetValueOrDefault(name)?.Root;

    /// <summary>Builds every template: first all objects and components, then every field value.</summary>
    public void BuildAll(ContentScope scope, ContentErrors errors)
    {
        var queue = new FillQueue();
        foreach (var slot in _entries.Values.OrderBy(s => s.Template.Name, StringComparer.Ordinal))
        {
            var build = new FileBuild(scope, slot.Template.File, errors, queue, slot.Template.Name, new[] { slot.Template.Name });
            slot.Root = build.Create(slot.Template.Root, null);
        }
        queue.RunAll();
    }
}
