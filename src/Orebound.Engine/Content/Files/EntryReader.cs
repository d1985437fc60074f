/*
 * Walks parsed JSON tokens and fills entry objects from them, adding each problem it meets to the
 * error list given to the constructor. Each public method takes the root token of one kind of
 * file. For scenes and templates the work goes through ReadObject, which calls itself for children
 * and overrides and hands the rest to ReadComponent, ReadFields, ReadTransform and ReadLayer. A
 * bad part is reported, then skipped or left null while reading goes on, so one pass can report
 * many problems. A returned entry is therefore no proof that the file was correct; the error list
 * tells that.
 */
using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content.Files;

/// <summary>
/// Turns a content file's JSON into entries, checking its shape: known keys, known types and fields, the
/// transform's numbers, layer names. Field values stay as written until the objects are built. Needs no world
/// and touches nothing shared, so scene files are read off the main thread.
/// </summary>
internal sealed class EntryReader
{
    /// <summary>
    /// A key has to stand in its array and also be handled by the method that reads it. Properties
    /// reports a key that is not in the array and does not pass it on, so a new switch case alone
    /// would never run.
    /// </summary>
    private static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "transform", "components", "children", "template", "overrides" };
    /// <summary>
    /// An override has "path" but neither "template" nor "overrides", so those two are reported as
    /// unknown keys inside one.
    /// </summary>
    private static readonly string[] OverrideKeys = { "path", "id", "name", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly string[] ComponentKeys = { "type", "id", "enabled", "fields", "add", "index" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    private static readonly string[] AssetKeys = { "type", "fields" };

    private readonly string _file;
    private readonly ContentTypes _types;
    private readonly LayerNames _layers;
    private readonly ContentErrors _errors;

    /// <summary>
    /// A reader belongs to one file, because the name given here goes into each error it adds.
    /// </summary>
    public EntryReader(string file, ContentTypes types, LayerNames layers, ContentErrors errors)
    {
        _file = file;
        _types = types;
        _layers = layers;
        _errors = errors;
    }

    /// <summary>A scene file: { "objects": [ ... ] }.</summary>
    public SceneEntry ReadScene(JToken root)
    {
        // A root of the wrong kind gives an entry without objects, not null, so only the error
        // list tells a broken file from an empty scene.
        var entry = new SceneEntry { File = _file };
        if (!IsObject(root, "the scene file", "an object { \"objects\": [ ... ] }"))
        {
            return entry;
        }
        foreach (var (key, value) in Properties((JObject)root, "the scene file", new[] { "objects" }))
        {
            if (key == "objects" && IsList(value, "the scene file", "objects"))
            {
                foreach (var item in (JArray)value)
                {
                    // The empty parent path makes a top object's own label the start of the path
                    // shown in messages.
                    var obj = ReadObject(item, "", isOverride: false);
                    if (obj != null)
                    {
                        entry.Objects.Add(obj);
                    }
                }
            }
        }
        return entry;
    }

    /// <summary>A template file: one object, the template's root.</summary>
    public ObjectEntry? ReadTemplate(JToken root)
        => IsObject(root, "the template file", "an object (the template's root scene object)") ? ReadObject(root, "", isOverride: false) : null;

    /// <summary>A shared asset file: { "type": "...", "fields": { ... } }.</summary>
    public AssetEntry? ReadAsset(JToken root, string name)
    {
        var where = $"asset '{name}'";
        if (!IsObject(root, where, "an object { \"type\": ..., \"fields\": { ... } }"))
        {
            return null;
        }
        var obj = (JObject)root;
        // Looked up ahead of the loop because "fields" is checked against the type and may come
        // first in the file. A "type" written as null still gives a token, so it gets the "must be
        // a type name" message, not the "missing" one.
        var typeToken = obj["type"];
        if (typeToken == null)
        {
            Error(root, where, "the asset's \"type\" is missing");
            return null;
        }
        var typeName = JsonValues.StringOf(typeToken);
        if (typeName == null)
        {
            Error(typeToken, where, $"\"type\" must be a type name, found {ContentJson.Describe(typeToken)}");
            return null;
        }
        // A failed lookup does not end the read: the entry is still made and its keys are still
        // checked, but fields are read only when there is a type to match them with.
        if (!_types.TryFind(typeName, typeof(SharedAsset), out var type, out var problem))
        {
            Error(typeToken, where, problem);
        }
        var entry = new AssetEntry { Name = name, File = _file, Line = ContentJson.LineOf(root), TypeName = typeName, Type = type };
        foreach (var (key, value) in Properties(obj, where, AssetKeys))
        {
            if (key == "fields" && type != null)
            {
                ReadFields(value, type, $"{where} ({type.Name})", entry.Fields);
            }
        }
        return entry;
    }

    /// <summary>The scene list: { "scenes": [ "Level1", ... ] }, in build order.</summary>
    public List<(string Name, int Line)> ReadSceneList(JToken root)
    {
        var names = new List<(string, int)>();
        const string where = "the scene list";
        if (!IsObject(root, where, "an object { \"scenes\": [ \"Level1\", ... ] }"))
        {
            return names;
        }
        // Set as soon as the key is seen, so a value that is no list is not reported as missing as
        // well. An empty list passes and gives no names.
        var found = false;
        foreach (var (key, value) in Properties((JObject)root, where, new[] { "scenes" }))
        {
            found = true;
            if (!IsList(value, where, key))
            {
                continue;
            }
            foreach (var item in (JArray)value)
            {
                var name = JsonValues.StringOf(item);
                if (string.IsNullOrEmpty(name))
                {
                    Error(item, where, $"expected a scene name, found {ContentJson.Describe(item)}");
                    continue;
                }
                // Names keep the order of the file, which is the build order, and each carries its
                // line (0 when unknown).
                names.Add((name, ContentJson.LineOf(item)));
            }
        }
        if (!found)
        {
            Error(root, where, "\"scenes\" is missing: list the levels in build order");
        }
        return names;
    }

    /// <summary>The layer table: { "layers": { "Default": 0, "Blocks": 9, ... } }.</summary>
    public LayerNames ReadLayers(JToken root)
    {
        const string where = "the layer table";
        var pairs = new List<KeyValuePair<string, int>>();
        if (!IsObject(root, where, "an object { \"layers\": { \"Name\": number, ... } }"))
        {
            return LayerNames.Default;
        }
        foreach (var (key, value) in Properties((JObject)root, where, new[] { "layers" }))
        {
            if (!IsObject(value, where, "an object { \"Name\": number, ... }"))
            {
                continue;
            }
            // The LayerNames constructor throws on a number out of range or a number or name used
            // twice. This loop reports and drops such numbers first, and the keys of one JSON
            // object are unique, so the constructor gets only pairs it accepts.
            var numbers = new HashSet<int>();
            foreach (var p in ((JObject)value).Properties())
            {
                if (!JsonValues.TryInt(p.Value, 0, LayerNames.Count - 1, out var layer))
                {
                    Error(p.Value, where, $"layer '{p.Name}' needs a number from 0 to {LayerNames.Count - 1}, found {ContentJson.Describe(p.Value)}");
                    continue;
                }
                if (!numbers.Add(layer))
                {
                    Error(p.Value, where, $"layer {layer} is named twice");
                    continue;
                }
                if (p.Name is "Everything" or "Nothing")
                {
                    Error(p, where, $"'{p.Name}' is kept for layer masks and cannot name a layer");
                    continue;
                }
                pairs.Add(KeyValuePair.Create(p.Name, layer));
            }
        }
        return new LayerNames(pairs);
    }

    // ---- Objects ----

    private ObjectEntry? ReadObject(JToken token, string parentPath, bool isOverride)
    {
        var what = isOverride ? "an override" : "a scene object";
        // The object has no label of its own at this point, so the message names the parent, or no
        // object at the top level.
        if (token is not JObject obj)
        {
            Error(token, PathWhere(parentPath), $"expected {what} {{ ... }}, found {ContentJson.Describe(token)}");
            return null;
        }
        var entry = new ObjectEntry { Line = ContentJson.LineOf(token) };
        // The label serves messages only; entry.Name stays null when the file gives no name. The
        // first string among name, template and path wins: an unnamed child that places "Crate"
        // under "Level" is shown as "Level/Crate".
        var label = obj["name"] is { Type: JTokenType.String } n ? (string)n! : obj["template"] is { Type: JTokenType.String } t ? (string)t! : obj["path"] is { Type: JTokenType.String } p ? (string)p! : "SceneObject";
        var path = parentPath.Length == 0 ? label : $"{parentPath}/{label}";
        var where = PathWhere(path);
        // These wait until the loop is over, since keys can come in any order: whether components
        // may use "add" and "index", and whether overrides are allowed, depends on a "template"
        // that may be written after them.
        JToken? components = null, children = null, overrides = null;
        foreach (var (key, value) in Properties(obj, where, isOverride ? OverrideKeys : ObjectKeys))
        {
            switch (key)
            {
                case "id": entry.Id = NonEmptyString(value, where, key); break;
                case "name": entry.Name = NonEmptyString(value, where, key); break;
                case "tag": entry.Tag = NonEmptyString(value, where, key); break;
                case "layer": entry.Layer = ReadLayer(value, where); break;
                case "active": entry.Active = Bool(value, where, key); break;
                case "transform": ReadTransform(value, where, entry); break;
                case "template": entry.Template = NonEmptyString(value, where, key); break;
                case "path": entry.Path = NonEmptyString(value, where, key); break;
                case "components": components = value; break;
                case "children": children = value; break;
                case "overrides": overrides = value; break;
            }
        }
        // Also true when "path" was present but refused by NonEmptyString. The entry is still read
        // to its end, so problems further inside it are reported too.
        if (isOverride && entry.Path == null)
        {
            Error(token, where, "an override needs a \"path\": the names from the template's root to the part it changes");
        }
        // Either way the components are laid over a template's own ones. Children do not inherit
        // this; each works it out from its own "template".
        var editsTemplate = isOverride || entry.Template != null;
        if (components != null && IsList(components, where, "components"))
        {
            foreach (var item in (JArray)components)
            {
                var c = ReadComponent(item, where, editsTemplate);
                if (c != null)
                {
                    entry.Components.Add(c);
                }
            }
        }
        if (children != null && IsList(children, where, "children"))
        {
            foreach (var item in (JArray)children)
            {
                // A child is read as a plain object even inside an override, so "path" is an
                // unknown key for it.
                var child = ReadObject(item, path, isOverride: false);
                if (child != null)
                {
                    entry.Children.Add(child);
                }
            }
        }
        if (overrides != null)
        {
            // Without a template there are no parts to change, so the overrides are reported once
            // as a whole and not read.
            if (entry.Template == null)
            {
                Error(overrides, where, "\"overrides\" change the parts of a placed template; this object places no \"template\"");
            }
            else if (IsList(overrides, where, "overrides"))
            {
                foreach (var item in (JArray)overrides)
                {
                    var o = ReadObject(item, path, isOverride: true);
                    if (o != null)
                    {
                        entry.Overrides.Add(o);
                    }
                }
            }
        }
        return entry;
    }

    /// <summary>
    /// Returns null only when the token is no object or has no usable type name. A name that
    /// matches no type still gives an entry, so the component's other keys get checked. The
    /// editsTemplate flag says whether "add" and "index" have a meaning here.
    /// </summary>
    private ComponentEntry? ReadComponent(JToken token, string where, bool editsTemplate)
    {
        if (token is not JObject obj)
        {
            Error(token, where, $"expected a component {{ \"type\": ..., \"fields\": {{ ... }} }}, found {ContentJson.Describe(token)}");
            return null;
        }
        // Read before the other keys, as in ReadAsset, because "fields" needs the type wherever it
        // stands in the object.
        var typeToken = obj["type"];
        var typeName = typeToken == null ? null : JsonValues.StringOf(typeToken);
        if (typeName == null)
        {
            Error(typeToken ?? token, where, typeToken == null ? "a component needs a \"type\"" : $"a component's \"type\" must be a type name, found {ContentJson.Describe(typeToken)}");
            return null;
        }
        if (!_types.TryFind(typeName, typeof(Component), out var type, out var problem))
        {
            Error(typeToken!, where, problem);
        }
        var entry = new ComponentEntry { Line = ContentJson.LineOf(token), TypeName = typeName, Type = type };
        var componentWhere = $"{where} > {typeName}";
        foreach (var (key, value) in Properties(obj, componentWhere, ComponentKeys))
        {
            switch (key)
            {
                case "id": entry.Id = NonEmptyString(value, componentWhere, key); break;
                case "enabled": entry.Enabled = Bool(value, componentWhere, key); break;
                case "add":
                case "index":
                    // Both keys choose between changing a template's component and adding one, so
                    // they share this check. Without a template the value is reported and the
                    // entry keeps its defaults, false and 0.
                    if (!editsTemplate)
                    {
                        Error(value, componentWhere, $"\"{key}\" is for the components of a placed template; here every component is new");
                    }
                    else if (key == "add")
                    {
                        entry.Add = Bool(value, componentWhere, key) ?? false;
                    }
                    else if (JsonValues.TryInt(value, 0, 999, out var index))
                    {
                        entry.Index = index;
                    }
                    else
                    {
                        Error(value, componentWhere, $"\"index\" counts the template's components of this type from 0, found {ContentJson.Describe(value)}");
                    }
                    break;
                case "fields":
                    if (type != null)
                    {
                        ReadFields(value, type, componentWhere, entry.Fields);
                    }
                    break;
            }
        }
        return entry;
    }

    /// <summary>
    /// Pairs each written name with a slot of the type and keeps the value as raw JSON. Only the
    /// name and the slot's type are judged here; whether the value fits shows when the objects are
    /// built. A refused field is skipped and the others are kept.
    /// </summary>
    private void ReadFields(JToken token, Type type, string where, List<FieldEntry> into)
    {
        if (!IsObject(token, where, "an object { \"fieldName\": value, ... }"))
        {
            return;
        }
        var shape = TypeShape.Of(type);
        foreach (var p in ((JObject)token).Properties())
        {
            var slot = shape.Find(p.Name);
            if (slot == null)
            {
                Error(p, where, $"{type.Name} has no field '{p.Name}'{NameHints.DidYouMean(p.Name, shape.FieldNames)}");
                continue;
            }
            // Decided by the field's type alone, so even a null value is refused for such a field.
            if (ValueKinds.Of(slot.Type) == ValueKind.Unsupported)
            {
                Error(p, $"{where} > field '{p.Name}'", $"a field of type {TypeNames.Of(slot.Type)} cannot be set from scene data");
                continue;
            }
            into.Add(new FieldEntry(slot, p.Value));
        }
    }

    /// <summary>
    /// A part that is absent or malformed leaves its property null, which keeps "not written" apart
    /// from a written zero.
    /// </summary>
    private void ReadTransform(JToken token, string where, ObjectEntry entry)
    {
        if (!IsObject(token, where, "{ \"position\": [x, y, z], \"rotation\": [x, y, z], \"scale\": [x, y, z] }"))
        {
            return;
        }
        foreach (var (key, value) in Properties((JObject)token, where + " > transform", TransformKeys))
        {
            if (!JsonValues.TryVector3(value, out var v))
            {
                var meaning = key == "rotation" ? "Euler angles in degrees [x, y, z]" : "[x, y, z]";
                Error(value, $"{where} > transform", $"\"{key}\" expects {meaning}, found {ContentJson.Describe(value)}");
                continue;
            }
            switch (key)
            {
                case "position": entry.Position = v; break;
                // The file holds Euler angles in degrees, while the entry holds a quaternion, so
                // the conversion happens here.
                case "rotation": entry.Rotation = Rotations.Euler(v); break;
                case "scale": entry.Scale = v; break;
            }
        }
    }

    /// <summary>
    /// A number is tried first and needs no name in the table: 17 is accepted even if layer 17 is
    /// unnamed. Names match by exact case, so "blocks" does not find "Blocks", but the hint ignores
    /// case and suggests it.
    /// </summary>
    private int? ReadLayer(JToken token, string where)
    {
        if (JsonValues.TryInt(token, 0, LayerNames.Count - 1, out var number))
        {
            return number;
        }
        var name = JsonValues.StringOf(token);
        if (name != null && _layers.TryGetLayer(name, out var layer))
        {
            return layer;
        }
        var hint = name != null ? NameHints.DidYouMean(name, _layers.Names) : "";
        // The 31 is written out in this text, so a change to LayerNames.Count must be made here
        // too. At most 12 names are listed.
        Error(token, where, $"\"layer\" expects a layer name from layers.json ({NameHints.List(_layers.Names)}) or a number from 0 to 31, found {ContentJson.Describe(token)}{hint}");
        return null;
    }

    // ---- Small shapes ----

    /// <summary>The object's properties whose keys are known; unknown keys are reported.</summary>
    private IEnumerable<(string Key, JToken Value)> Properties(JObject obj, string where, string[] known)
    {
        // Runs lazily: a key is checked only when the caller's loop reaches it, so a loop that
        // stopped early would miss later unknown keys. Matching is by exact case. For "nmae" the
        // edit distance to "name" is 2, which is within the allowed 2, so the message suggests
        // "name".
        foreach (var p in obj.Properties())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                Error(p, where, $"unknown key \"{p.Name}\" (expected {string.Join(", ", known.Select(k => $"\"{k}\""))}){NameHints.DidYouMean(p.Name, known)}");
                continue;
            }
            yield return (p.Name, p.Value);
        }
    }

    /// <summary>
    /// A true result is what lets callers cast the token to JObject; on false the problem is
    /// already reported and the caller only has to stop. IsList does the same for JArray.
    /// </summary>
    private bool IsObject(JToken token, string where, string expected)
    {
        if (token is JObject)
        {
            return true;
        }
        Error(token, where, $"expected {expected}, found {ContentJson.Describe(token)}");
        return false;
    }

    private bool IsList(JToken token, string where, string key)
    {
        if (token is JArray)
        {
            return true;
        }
        Error(token, where, $"\"{key}\" expects a list [ ... ], found {ContentJson.Describe(token)}");
        return false;
    }

    /// <summary>
    /// Null means the value was refused and reported, and in the entry it then looks the same as a
    /// key that was never written.
    /// </summary>
    private string? NonEmptyString(JToken token, string where, string key)
    {
        var s = JsonValues.StringOf(token);
        if (!string.IsNullOrEmpty(s))
        {
            return s;
        }
        Error(token, where, $"\"{key}\" expects a non-empty string, found {ContentJson.Describe(token)}");
        return null;
    }

    /// <summary>
    /// Only a JSON true or false passes; the string "true", the number 1 and null are reported.
    /// </summary>
    private bool? Bool(JToken token, string where, string key)
    {
        if (token.Type == JTokenType.Boolean)
        {
            return (bool)token;
        }
        Error(token, where, $"\"{key}\" expects true or false, found {ContentJson.Describe(token)}");
        return null;
    }

    /// <summary>
    /// An empty path gives an empty place, so a message about a top-level token names no object.
    /// </summary>
    private static string PathWhere(string path) => path.Length == 0 ? "" : $"object '{path}'";

    /// <summary>
    /// The line comes from the token passed in, so callers pass the property to point at a key and
    /// its value to point at what was written for it.
    /// </summary>
    private void Error(JToken token, string where, string message) => _errors.Add(_file, ContentJson.LineOf(token), where, message);
}
