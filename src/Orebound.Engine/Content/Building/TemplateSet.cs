using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// The templates of a content folder: read once, built once into objects that belong to no scene, and cloned
/// from then on. A template placed inside another is built in place from its file (so references between the
/// two can point either way); a template that ends up containing itself is an error.
/// </summary>
internal sealed class TemplateSet
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required TemplateSpec Spec { get; init; }
        public SceneObject? Root { get; set; }
    }

    public IEnumerable<string> Names => _entries.Keys;

    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);

    public bool TryAdd(TemplateSpec spec) => _entries.TryAdd(spec.Name, new Entry { Spec = spec });

    /// <summary>A template whose file exists but could not be read (already reported): placements and references of it stay quiet.</summary>
    public void MarkBroken(string name) => _broken.Add(name);

    public bool IsBroken(string name) => _broken.Contains(name);

    public bool Contains(string name) => _entries.ContainsKey(name);

    public TemplateSpec? SpecOf(string name) => _entries.GetValueOrDefault(name)?.Spec;

    /// <summary>The built template's root; null for an unknown name or a template whose root could not be made.</summary>
    public SceneObject? RootOf(string name) => _entries.GetValueOrDefault(name)?.Root;

    /// <summary>Builds every template: first all objects and components, then every field value.</summary>
    public void BuildAll(ContentScope scope, ContentErrors errors)
    {
        var queue = new FillQueue();
        foreach (var entry in _entries.Values.OrderBy(e => e.Spec.Name, StringComparer.Ordinal))
        {
            var build = new FileBuild(scope, entry.Spec.File, errors, queue, entry.Spec.Name, new[] { entry.Spec.Name });
            entry.Root = build.Create(entry.Spec.Root, null);
        }
        queue.RunAll();
    }
}
