using Newtonsoft.Json.Linq;
using Orebound.Engine.Cloning;
using Orebound.Engine.Content.Files;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// Builds the objects of one file (a scene, a template, or an asset's fields) from its specs: creates objects
/// and components, places templates (a clone in a scene; built in place inside another template), applies the
/// placement's changes, and keeps the file's ids and roots for references. Field values are queued and filled
/// once everything exists. Objects are made detached from any scene, so nothing of them runs yet.
/// </summary>
internal sealed class FileBuild
{
    /// <summary>Stands for something that was named but could not be made (already reported): references to it stay empty.</summary>
    public static readonly object Missing = new();

    private readonly Dictionary<string, (object Thing, int Line)> _ids = new(StringComparer.Ordinal);
    private readonly FillQueue _queue;
    private readonly string? _templateName;
    private readonly IReadOnlyList<string> _templateChain;
    private Dictionary<string, SceneObject?>? _frozenPaths;
    private int _depth;
    private ContentErrors _loopErrors;

    /// <param name="templateName">The template this file is, when it is one: its root takes its name.</param>
    /// <param name="templateChain">The templates being built in place, outermost first, to catch one containing itself.</param>
    public FileBuild(ContentScope scope, string file, ContentErrors errors, FillQueue queue, string? templateName = null,
        IReadOnlyList<string>? templateChain = null)
    {
        Scope = scope;
        File = file;
        Errors = errors;
        _queue = queue;
        _templateName = templateName;
        _templateChain = templateChain ?? Array.Empty<string>();
        Reader = new ValueReader(this, errors);
        _loopErrors = errors;
    }

    public ContentScope Scope { get; }
    public string File { get; }
    public ContentErrors Errors { get; }
    public ValueReader Reader { get; }

    /// <summary>The file's top-level objects, in order.</summary>
    public List<SceneObject> Roots { get; } = new();

    private bool IsTemplate => _templateName != null;

    // ---- Objects ----

    /// <summary>Creates the object of <paramref name="spec"/> (and everything under it) under <paramref name="parent"/>, or as a root.</summary>
    public SceneObject Create(ObjectSpec spec, SceneObject? parent)
    {
        // A template file's root is named after the file, wherever the template is being built.
        var isTemplateRoot = _templateName != null && _depth == 0;
        _depth++;
        try
        {
            return spec.Template != null ? Place(spec, parent, isTemplateRoot) : CreateNew(spec, parent, isTemplateRoot);
        }
        finally
        {
            _depth--;
        }
    }

    private SceneObject CreateNew(ObjectSpec spec, SceneObject? parent, bool isTemplateRoot)
    {
        var obj = new SceneObject(spec.Name ?? (isTemplateRoot ? _templateName! : "SceneObject"));
        Attach(obj, parent);
        ApplyProperties(obj, spec);
        Register(spec.Id, obj, spec.Line);
        foreach (var c in spec.Components)
        {
            AddNew(obj, c);
        }
        foreach (var child in spec.Children)
        {
            Create(child, obj);
        }
        return obj;
    }

    private SceneObject Place(ObjectSpec spec, SceneObject? parent, bool isTemplateRoot)
    {
        var name = spec.Template!;
        var obj = IsTemplate ? BuildInPlace(spec, parent) : CloneTemplate(spec, parent);
        var broken = obj == null;
        if (obj == null)
        {
            // Stands in for the missing template so the file's other errors still show, without a cascade.
            obj = new SceneObject(spec.Name ?? name);
            Attach(obj, parent);
        }
        else if (isTemplateRoot && spec.Name == null)
        {
            obj.Name = _templateName!; // a template whose root is another template's copy is still named after its file
        }
        ApplyProperties(obj, spec);
        Register(spec.Id, obj, spec.Line);
        ApplyEdits(obj, spec, broken, name);
        foreach (var ov in spec.Overrides)
        {
            var part = broken ? null : FindPart(obj, ov, name);
            if (part == null)
            {
                RegisterMissing(ov);
                foreach (var child in ov.Children)
                {
                    Create(child, obj);
                }
                continue;
            }
            ApplyProperties(part, ov);
            Register(ov.Id, part, ov.Line);
            ApplyEdits(part, ov, broken: false, name);
        }
        return obj;
    }

    // In a scene: a clone of the built template.
    private SceneObject? CloneTemplate(ObjectSpec spec, SceneObject? parent)
    {
        var template = Scope.Templates.RootOf(spec.Template!);
        if (template == null)
        {
            ReportUnknownTemplate(spec.Template!, spec.Line, SpecWhere(spec));
            return null;
        }
        var clone = Cloner.Clone(template);
        Attach(clone, parent);
        return clone;
    }

    // Inside a template: the placed template's own file built here, so it can refer to this template and back.
    private SceneObject? BuildInPlace(ObjectSpec spec, SceneObject? parent)
    {
        var name = spec.Template!;
        var inner = Scope.Templates.SpecOf(name);
        if (inner == null)
        {
            ReportUnknownTemplate(name, spec.Line, SpecWhere(spec));
            return null;
        }
        if (_templateChain.Contains(name, StringComparer.Ordinal))
        {
            var chain = string.Join(" → ", _templateChain.SkipWhile(n => n != name).Append(name));
            _loopErrors.Add(File, spec.Line, SpecWhere(spec), $"template '{name}' contains itself: {chain}");
            return null;
        }
        // Its own faults are reported when it is built by itself; here they would only repeat. A loop of
        // templates, though, shows only here.
        var build = new FileBuild(Scope, inner.File, new ContentErrors(), _queue, name, _templateChain.Append(name).ToArray())
        {
            _loopErrors = _loopErrors,
        };
        var root = build.Create(inner.Root, parent);
        build.FreezePaths(root);
        if (parent == null)
        {
            Roots.Add(root);
        }
        return root;
    }

    private void ApplyEdits(SceneObject obj, ObjectSpec spec, bool broken, string templateName)
    {
        foreach (var c in spec.Components)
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
        foreach (var child in spec.Children)
        {
            Create(child, obj);
        }
    }

    private void AddNew(SceneObject obj, ComponentSpec spec)
    {
        if (spec.Type == null)
        {
            RegisterMissing(spec);
            return;
        }
        Component component;
        try
        {
            component = (Component)TypeShape.Of(spec.Type).Create();
        }
        catch (Exception e)
        {
            Errors.Add(File, spec.Line, $"{Site.ObjectWhere(obj)} > {spec.TypeName}", $"the component could not be made: {e.Message}");
            RegisterMissing(spec);
            return;
        }
        if (spec.Enabled == false)
        {
            component.Enabled = false;
        }
        obj.AddComponent(component);
        Register(spec.Id, component, spec.Line);
        _queue.Add(this, component, obj, spec.TypeName, spec.Fields);
    }

    // A component of a placed template, changed by the placement.
    private void Change(SceneObject obj, ComponentSpec spec, string templateName)
    {
        var seen = 0;
        Component? found = null;
        foreach (var c in obj.Components)
        {
            if (c.GetType() == spec.Type && seen++ == spec.Index)
            {
                found = c;
                break;
            }
        }
        if (found == null)
        {
            var which = spec.Index > 0 ? $" number {spec.Index} (counting from 0)" : "";
            Errors.Add(File, spec.Line, Site.ObjectWhere(obj),
                $"the copy of template '{templateName}' has no {spec.TypeName}{which} here (it has: {ComponentList(obj)}); to add one, write \"add\": true");
            RegisterMissing(spec);
            return;
        }
        if (spec.Enabled is { } enabled)
        {
            found.Enabled = enabled;
        }
        Register(spec.Id, found, spec.Line);
        _queue.Add(this, found, obj, spec.TypeName, spec.Fields);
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

    private static void ApplyProperties(SceneObject obj, ObjectSpec spec)
    {
        if (spec.Name != null)
        {
            obj.Name = spec.Name;
        }
        if (spec.Tag != null)
        {
            obj.Tag = spec.Tag;
        }
        if (spec.Layer is { } layer)
        {
            obj.Layer = layer;
        }
        if (spec.Active is { } active)
        {
            obj.SetActive(active);
        }
        var t = obj.Transform;
        if (spec.Position is { } position)
        {
            t.LocalPosition = position;
        }
        if (spec.Rotation is { } rotation)
        {
            t.LocalRotation = rotation;
        }
        if (spec.Scale is { } scale)
        {
            t.LocalScale = scale;
        }
    }

    private SceneObject? FindPart(SceneObject root, ObjectSpec ov, string templateName)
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

    private void RegisterMissing(ComponentSpec spec)
    {
        if (spec.Id != null && !_ids.ContainsKey(spec.Id))
        {
            _ids.Add(spec.Id, (Missing, spec.Line));
        }
    }

    private void RegisterMissing(ObjectSpec spec)
    {
        if (spec.Id != null && !_ids.ContainsKey(spec.Id))
        {
            _ids.Add(spec.Id, (Missing, spec.Line));
        }
        foreach (var c in spec.Components)
        {
            RegisterMissing(c);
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
        if (!idOnly && _frozenPaths != null)
        {
            if (_frozenPaths.TryGetValue(idOrPath, out var part) && part != null)
            {
                return part;
            }
        }
        else if (!idOnly)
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
        else
        {
            var what = idOnly ? "no component has the id" : "nothing in this file has the id or path";
            message = $"{what} '{idOrPath}'{NameHints.DidYouMean(idOrPath, _ids.Keys.Concat(Roots.Select(r => r.Name)))}";
        }
        errors.Add(File, ContentJson.LineOf(token), site.Where, message);
        return null;
    }

    /// <summary>
    /// Fixes the paths of a template built inside another as its own file names them, before the outer file's
    /// changes rename its parts: its references mean what they mean in the template by itself.
    /// </summary>
    private void FreezePaths(SceneObject root)
    {
        _frozenPaths = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        AddPaths(root, root.Name);
    }

    private void AddPaths(SceneObject obj, string path)
    {
        // Two parts with one path cannot be told apart: the path names neither.
        _frozenPaths![path] = _frozenPaths.ContainsKey(path) ? null : obj;
        foreach (var child in obj.Transform.Children)
        {
            AddPaths(child.SceneObject, $"{path}/{child.SceneObject.Name}");
        }
    }

    /// <summary>A template's root, for a reference. In a template's own file its own name means its own root (so copies point at themselves).</summary>
    public object? TemplateRoot(string name, JToken token, in Site site, ContentErrors errors)
    {
        if (name == _templateName && Roots.Count > 0)
        {
            return Roots[0];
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

    private static string SpecWhere(ObjectSpec spec) => $"object '{spec.Name ?? spec.Template}'";

    private static string ComponentList(SceneObject obj)
        => obj.Components.Count == 0 ? "no components" : string.Join(", ", obj.Components.Select(c => c.GetType().Name));
}
