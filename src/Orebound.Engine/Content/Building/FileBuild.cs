using Newtonsoft.Json.Linq;
using Orebound.Engine.Cloning;
using Orebound.Engine.Content.Files;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// Builds the objects of one file (a scene, a template, or an asset's fields) from its entries: creates objects
/// and components, places templates (a clone of the built template; inside another template, a clone whose field
/// values are copied once every template's objects exist), applies the placement's changes, and keeps the file's
/// ids and roots for references. Field values are queued and filled once everything exists. Objects are made
/// detached from any scene, so nothing of them runs yet.
/// </summary>
internal sealed class FileBuild
{
    /// <summary>Stands for something that was named but could not be made (already reported): references to it stay empty.</summary>
    public static readonly object Missing = new();

    private readonly Dictionary<string, (object Thing, int Line)> _ids = new(StringComparer.Ordinal);
    private readonly FillQueue _queue;
    private readonly string? _templateName;
    private readonly List<Cloner.PendingValues> _placedValues = new();
    private int _depth;
    private SceneObject? _templateRoot;
    private Dictionary<object, int>? _lines;

    /// <param name="templateName">The template this file is, when it is one: its root takes its name.</param>
    public FileBuild(ContentScope scope, string file, ContentErrors errors, FillQueue queue, string? templateName = null)
    {
        Scope = scope;
        File = file;
        Errors = errors;
        _queue = queue;
        _templateName = templateName;
        Reader = new ValueReader(this, errors);
    }

    public ContentScope Scope { get; }
    public string File { get; }
    public ContentErrors Errors { get; }
    public ValueReader Reader { get; }

    /// <summary>The file's top-level objects, in order.</summary>
    public List<SceneObject> Roots { get; } = new();

    /// <summary>Keeps the line each object and component of this file was written on, for checks after the build.</summary>
    public void KeepLines() => _lines ??= new Dictionary<object, int>(ReferenceEqualityComparer.Instance);

    /// <summary>The line <paramref name="thing"/> (an object or component) was written or changed on in this file; 0 when not kept or not written here.</summary>
    public int LineOf(object thing) => _lines != null && _lines.TryGetValue(thing, out var line) ? line : 0;

    private void NoteLine(object thing, int line)
    {
        if (_lines != null && line > 0)
        {
            _lines[thing] = line;
        }
    }

    private bool IsTemplate => _templateName != null;

    // ---- Objects ----

    /// <summary>Creates the object of <paramref name="entry"/> (and everything under it) under <paramref name="parent"/>, or as a root.</summary>
    public SceneObject Create(ObjectEntry entry, SceneObject? parent)
    {
        // A template file's root is named after the file, wherever the template is being built.
        var isTemplateRoot = _templateName != null && _depth == 0;
        _depth++;
        try
        {
            var obj = entry.Template != null ? Place(entry, parent, isTemplateRoot) : CreateNew(entry, parent, isTemplateRoot);
            if (isTemplateRoot)
            {
                _templateRoot = obj;
            }
            return obj;
        }
        finally
        {
            _depth--;
        }
    }

    private SceneObject CreateNew(ObjectEntry entry, SceneObject? parent, bool isTemplateRoot)
    {
        var obj = new SceneObject(entry.Name ?? (isTemplateRoot ? _templateName! : "SceneObject"));
        Attach(obj, parent);
        ApplyProperties(obj, entry);
        Register(entry.Id, obj, entry.Line);
        NoteLine(obj, entry.Line);
        foreach (var c in entry.Components)
        {
            AddNew(obj, c);
        }
        foreach (var child in entry.Children)
        {
            Create(child, obj);
        }
        return obj;
    }

    private SceneObject Place(ObjectEntry entry, SceneObject? parent, bool isTemplateRoot)
    {
        var name = entry.Template!;
        var obj = CloneTemplate(entry, parent);
        var broken = obj == null;
        if (obj == null)
        {
            // Stands in for the missing template so the file's other errors still show, without a cascade.
            obj = new SceneObject(entry.Name ?? name);
            Attach(obj, parent);
        }
        else if (isTemplateRoot && entry.Name == null)
        {
            obj.Name = _templateName!; // a template whose root is another template's copy is still named after its file
        }
        ApplyProperties(obj, entry);
        Register(entry.Id, obj, entry.Line);
        NoteLine(obj, entry.Line);
        ApplyEdits(obj, entry, broken, name);
        foreach (var ov in entry.Overrides)
        {
            var part = broken || ov.Path == null ? null : FindPart(obj, ov, name); // a missing path is already reported
            if (part == null)
            {
                RegisterMissing(ov);
                continue;
            }
            ApplyProperties(part, ov);
            Register(ov.Id, part, ov.Line);
            NoteLine(part, ov.Line);
            ApplyEdits(part, ov, broken: false, name);
        }
        return obj;
    }

    // A clone of the built template. Inside a template its field values come later (CopyPlacedValues), since the
    // template being built may be what those values point at.
    private SceneObject? CloneTemplate(ObjectEntry entry, SceneObject? parent)
    {
        var template = Scope.Templates.RootOf(entry.Template!);
        if (template == null)
        {
            ReportUnknownTemplate(entry.Template!, entry.Line, EntryWhere(entry));
            return null;
        }
        SceneObject clone;
        if (IsTemplate)
        {
            clone = Cloner.CloneObjects(template, out var values);
            _placedValues.Add(values);
        }
        else
        {
            clone = Cloner.Clone(template);
        }
        Attach(clone, parent);
        return clone;
    }

    /// <summary>Copies the placed templates' field values into their copies here, before this file's own values are filled.</summary>
    public void CopyPlacedValues()
    {
        foreach (var values in _placedValues)
        {
            values.Copy();
        }
        _placedValues.Clear();
    }

    private void ApplyEdits(SceneObject obj, ObjectEntry entry, bool broken, string templateName)
    {
        foreach (var c in entry.Components)
        {
            if (broken || c.Type == null)
            {
                RegisterMissing(c);
            }
            else if (c.Add)
            {
                AddNew(obj, c);
            }
            else
            {
                Change(obj, c, templateName);
            }
        }
        foreach (var child in entry.Children)
        {
            Create(child, obj);
        }
    }

    private void AddNew(SceneObject obj, ComponentEntry entry)
    {
        if (entry.Type == null)
        {
            RegisterMissing(entry);
            return;
        }
        Component component;
        try
        {
            component = (Component)TypeShape.Of(entry.Type).Create();
        }
        catch (Exception e)
        {
            Errors.Add(File, entry.Line, $"{Site.ObjectWhere(obj)} > {entry.TypeName}", $"the component could not be made: {e.Message}");
            RegisterMissing(entry);
            return;
        }
        if (entry.Enabled == false)
        {
            component.Enabled = false;
        }
        obj.AddComponent(component);
        Register(entry.Id, component, entry.Line);
        NoteLine(component, entry.Line);
        _queue.Add(this, component, obj, entry.TypeName, entry.Fields);
    }

    // A component of a placed template, changed by the placement.
    private void Change(SceneObject obj, ComponentEntry entry, string templateName)
    {
        var seen = 0;
        Component? found = null;
        foreach (var c in obj.Components)
        {
            if (c.GetType() == entry.Type && seen++ == entry.Index)
            {
                found = c;
                break;
            }
        }
        if (found == null)
        {
            var which = entry.Index > 0 ? $" number {entry.Index} (counting from 0)" : "";
            Errors.Add(File, entry.Line, Site.ObjectWhere(obj),
                $"the copy of template '{templateName}' has no {entry.TypeName}{which} here (it has: {ComponentList(obj)}); to add one, write \"add\": true");
            RegisterMissing(entry);
            return;
        }
        if (entry.Enabled is { } enabled)
        {
            found.Enabled = enabled;
        }
        Register(entry.Id, found, entry.Line);
        NoteLine(found, entry.Line);
        _queue.Add(this, found, obj, entry.TypeName, entry.Fields);
    }

    private void Attach(SceneObject obj, SceneObject? parent)
    {
        if (parent != null)
        {
            parent.Transform.AddChildDetached(obj.Transform);
        }
        else
        {
            Roots.Add(obj);
        }
    }

    private static void ApplyProperties(SceneObject obj, ObjectEntry entry)
    {
        if (entry.Name != null)
        {
            obj.Name = entry.Name;
        }
        if (entry.Tag != null)
        {
            obj.Tag = entry.Tag;
        }
        if (entry.Layer is { } layer)
        {
            obj.Layer = layer;
        }
        if (entry.Active is { } active)
        {
            obj.SetActive(active);
        }
        var t = obj.Transform;
        if (entry.Position is { } position)
        {
            t.LocalPosition = position;
        }
        if (entry.Rotation is { } rotation)
        {
            t.LocalRotation = rotation;
        }
        if (entry.Scale is { } scale)
        {
            t.LocalScale = scale;
        }
    }

    private SceneObject? FindPart(SceneObject root, ObjectEntry ov, string templateName)
    {
        var current = root;
        foreach (var name in ov.Path!.Split('/'))
        {
            SceneObject? next = null;
            var matches = 0;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name == name)
                {
                    next ??= child.SceneObject;
                    matches++;
                }
            }
            if (matches != 1)
            {
                var children = current.Transform.Children.Select(c => c.SceneObject.Name).ToList();
                var problem = matches == 0
                    ? $"has no part '{ov.Path}': {Site.ObjectWhere(current)} has no child '{name}' (its children: {(children.Count == 0 ? "none" : NameHints.List(children))}){NameHints.DidYouMean(name, children)}"
                    : $"has {matches} children named '{name}' under {Site.ObjectWhere(current)}; rename one so the path '{ov.Path}' names one part";
                Errors.Add(File, ov.Line, Site.ObjectWhere(root), $"the copy of template '{templateName}' {problem}");
                return null;
            }
            current = next!;
        }
        return current;
    }

    // ---- Ids and references ----

    private void Register(string? id, object thing, int line)
    {
        if (id == null)
        {
            return;
        }
        if (_ids.TryGetValue(id, out var earlier))
        {
            Errors.Add(File, line, "", $"the id '{id}' is used twice in this file (first on line {earlier.Line}); ids name one thing each");
            return;
        }
        _ids.Add(id, (thing, line));
    }

    private void RegisterMissing(ComponentEntry entry)
    {
        if (entry.Id != null && !_ids.ContainsKey(entry.Id))
        {
            _ids.Add(entry.Id, (Missing, entry.Line));
        }
    }

    private void RegisterMissing(ObjectEntry entry)
    {
        if (entry.Id != null && !_ids.ContainsKey(entry.Id))
        {
            _ids.Add(entry.Id, (Missing, entry.Line));
        }
        foreach (var c in entry.Components)
        {
            RegisterMissing(c);
        }
        foreach (var child in entry.Children)
        {
            RegisterMissing(child);
        }
    }

    /// <summary>
    /// The object or component an id names, or the object at a path of names ("Miner/Body/Pick"; the first name
    /// may be an id). Null after reporting that nothing matches; <see cref="Missing"/> for something already reported.
    /// </summary>
    public object? Find(string idOrPath, JToken token, in Site site, ContentErrors errors, bool idOnly = false)
    {
        if (_ids.TryGetValue(idOrPath, out var byId))
        {
            return byId.Thing;
        }
        if (!idOnly)
        {
            var segments = idOrPath.Split('/');
            SceneObject? current = null;
            if (_ids.TryGetValue(segments[0], out var first) && first.Thing is SceneObject firstObject)
            {
                current = firstObject;
            }
            else
            {
                foreach (var root in Roots)
                {
                    if (root.Name == segments[0])
                    {
                        if (current != null)
                        {
                            errors.Add(File, ContentJson.LineOf(token), site.Where, $"two top-level objects are named '{segments[0]}'; give the one you mean an \"id\"");
                            return null;
                        }
                        current = root;
                    }
                }
            }
            for (var i = 1; current != null && i < segments.Length; i++)
            {
                current = current.Transform.Find(segments[i])?.SceneObject;
            }
            if (current != null)
            {
                return current;
            }
        }
        string message;
        if (Roots.Count == 0 && _ids.Count == 0)
        {
            message = $"nothing named '{idOrPath}': this file has no scene objects; name an asset with {{ \"asset\": ... }} or a template with {{ \"template\": ... }}";
        }
        else if (idOnly)
        {
            var componentIds = _ids.Where(p => p.Value.Thing is Component).Select(p => p.Key);
            message = Roots.Any(r => r.Name == idOrPath)
                ? $"no component has the id '{idOrPath}'; for a component of the object named so, write {{ \"object\": \"{idOrPath}\", \"component\": \"TypeName\" }}"
                : $"no component has the id '{idOrPath}'{NameHints.DidYouMean(idOrPath, componentIds)}";
        }
        else
        {
            message = $"nothing in this file has the id or path '{idOrPath}'{NameHints.DidYouMean(idOrPath, _ids.Keys.Concat(Roots.Select(r => r.Name)))}";
        }
        errors.Add(File, ContentJson.LineOf(token), site.Where, message);
        return null;
    }

    /// <summary>A template's root, for a reference. In a template's own file its own name means its own root (so copies point at themselves).</summary>
    public object? TemplateRoot(string name, JToken token, in Site site, ContentErrors errors)
    {
        if (name == _templateName && _templateRoot != null)
        {
            return _templateRoot;
        }
        if (Scope.Templates.IsBroken(name))
        {
            return Missing;
        }
        if (!Scope.Templates.Contains(name))
        {
            errors.Add(File, ContentJson.LineOf(token), site.Where, $"no template named '{name}'{NameHints.DidYouMean(name, Scope.Templates.Names)}");
            return null;
        }
        return Scope.Templates.RootOf(name) ?? Missing;
    }

    private void ReportUnknownTemplate(string name, int line, string where)
    {
        if (!Scope.Templates.IsBroken(name))
        {
            Errors.Add(File, line, where, $"no template named '{name}'{NameHints.DidYouMean(name, Scope.Templates.Names)}");
        }
    }

    private static string EntryWhere(ObjectEntry entry) => $"object '{entry.Name ?? entry.Template}'";

    private static string ComponentList(SceneObject obj)
        => obj.Components.Count == 0 ? "no components" : string.Join(", ", obj.Components.Select(c => c.GetType().Name));
}
