/*
 * Resolves a written reference in two steps. TryResolve turns the JSON into the thing it names by
 * asking the file build for objects and components and its scope for shared assets, and Adapt then
 * fits that thing to the field's declared type. TryReadTarget takes the first step alone, since a
 * binding's target has no declared type to fit. FileBuild.Missing travels through both steps as
 * the mark of a name that is already reported: the read then succeeds with null, so one broken
 * name does not cause a second error.
 */
using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Building;
using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Values;

/// <summary>
/// References in scene data:
/// { "asset": "Name" } (or just "Name" where the field is an asset), { "template": "Name" },
/// { "object": "id or path" }, { "component": "id" }; "component": "TypeName" next to "object" or "template"
/// picks a component of that object. The field's declared type decides what is taken: the object, its transform,
/// or its first component of the field's type.
/// </summary>
internal static class ReferenceReader
{
    /// <summary>
    /// TryResolve checks names against this list before its switch, so a new key belongs in both.
    /// </summary>
    private static readonly string[] Keys = { "asset", "template", "object", "component" };

    private const string Forms = "a reference: { \"object\": \"id or path\" }, { \"template\": \"Name\" }, { \"component\": \"id\" } or null";

    public static bool TryRead(ValueReader r, JToken token, Type type, ValueKind kind, in Site site, out object? value)
    {
        value = null;
        // A written null clears the reference and is no error.
        if (token.Type == JTokenType.Null)
        {
            return true;
        }
        // A bare string is taken as a name for asset fields alone. For a scene object field "Rock"
        // is refused, and { "object": "Rock" } is needed.
        if (!TryResolve(r, token, kind == ValueKind.Asset, site, out var thing))
        {
            return false;
        }
        return Adapt(r, token, thing, type, kind, site, out value);
    }

    /// <summary>A binding's target: a component, a scene object or a shared asset.</summary>
    public static bool TryReadTarget(ValueReader r, JToken token, in Site site, out object? target)
    {
        target = null;
        // Unlike in TryRead, a written null is refused here, because TryResolve accepts nothing
        // but an object when namesAsset is false.
        if (!TryResolve(r, token, namesAsset: false, site, out var thing))
        {
            return false;
        }
        // A null target together with true means that the name was already reported, so the caller
        // should not report it again.
        target = ReferenceEquals(thing, FileBuild.Missing) ? null : thing;
        return true;
    }

    // The thing named: a SceneObject, a Component, a SharedAsset, or FileBuild.Missing when it was already reported.
    private static bool TryResolve(ValueReader r, JToken token, bool namesAsset, in Site site, out object thing)
    {
        // Gives the out parameter a value for the early returns; it means something to the callers
        // only when the result is true.
        thing = FileBuild.Missing;
        if (token.Type == JTokenType.String && namesAsset)
        {
            return TryAsset(r, token, (string)token!, site, out thing);
        }
        if (token is not JObject obj)
        {
            return r.Expected(token, site, namesAsset ? "the name of a shared asset \"Name\", { \"asset\": \"Name\" } or null" : Forms);
        }
        string? asset = null, template = null, path = null, component = null;
        foreach (var p in obj.Properties())
        {
            var text = JsonValues.StringOf(p.Value);
            // The name is checked before its value, so a misspelt key gets the spelling hint and
            // not a complaint about what it holds.
            if (Array.IndexOf(Keys, p.Name) < 0)
            {
                r.Error(p, site, $"unknown key \"{p.Name}\" in a reference (expected \"asset\", \"template\", \"object\" or \"component\"){NameHints.DidYouMean(p.Name, Keys)}");
                return false;
            }
            // StringOf gives null for anything but a string, so a number, a null and "" all end
            // here.
            if (string.IsNullOrEmpty(text))
            {
                r.Error(p.Value, site, $"\"{p.Name}\" expects a name, found {ContentJson.Describe(p.Value)}");
                return false;
            }
            switch (p.Name)
            {
                case "asset": asset = text; break;
                case "template": template = text; break;
                case "object": path = text; break;
                case "component": component = text; break;
            }
        }
        // "component" is left out of the count because it may stand alone or narrow an object or
        // template. { "object": "A", "component": "Door" } counts 1 and passes; { "object": "A",
        // "template": "B" } counts 2 and is refused.
        var primaries = (asset != null ? 1 : 0) + (template != null ? 1 : 0) + (path != null ? 1 : 0);
        if (primaries == 0 && component == null)
        {
            return r.Expected(token, site, Forms);
        }
        if (primaries > 1 || (asset != null && component != null))
        {
            r.Error(token, site, "a reference names one thing: an \"asset\", a \"template\" or an \"object\" (with an optional \"component\")");
            return false;
        }
        if (asset != null)
        {
            return TryAsset(r, token, asset, site, out thing);
        }
        if (template != null || path != null)
        {
            // The path cannot be null in the second branch, since one of the two is set and the
            // template is not.
            var found = template != null ? r.Build.TemplateRoot(template, token, site, r.Errors) : r.Build.Find(path!, token, site, r.Errors);
            if (found == null)
            {
                return false;
            }
            thing = found;
            // Missing has to leave here, before the cast below, as there is no object on which to
            // look for a component.
            if (component == null || ReferenceEquals(found, FileBuild.Missing))
            {
                return true;
            }
            // The name may have led to a component; its owner is then the object to search.
            var owner = found as SceneObject ?? ((Component)found).SceneObject;
            // Next to an object or template, "component" is a type name. On its own, further down,
            // it is an id.
            var c = FindComponent(owner, component);
            if (c == null)
            {
                r.Error(token, site, $"{Site.ObjectWhere(owner)} has no component '{component}' (it has: {Describe(owner)})");
                return false;
            }
            thing = c;
            return true;
        }
        // { "component": "id" }: a component given an id in this file.
        var byId = r.Build.Find(component!, token, site, r.Errors, idOnly: true);
        if (byId == null)
        {
            return false;
        }
        // Ids are shared by objects and components, so the search can hit an object; the message
        // then shows the form that would work.
        if (byId is SceneObject so)
        {
            r.Error(token, site, $"the id '{component}' names {Site.ObjectWhere(so)}, not a component; write {{ \"object\": \"{component}\" }}");
            return false;
        }
        // This can still be FileBuild.Missing, which Adapt and TryReadTarget turn into null.
        thing = byId;
        return true;
    }

    /// <summary>
    /// Ends in one of three ways: the asset, Missing with true for a name the asset list marks as
    /// broken, or an error with false for an unknown name.
    /// </summary>
    private static bool TryAsset(ValueReader r, JToken token, string name, in Site site, out object thing)
    {
        thing = FileBuild.Missing;
        var asset = r.Build.Scope.Assets.Find(name);
        if (asset == null && r.Build.Scope.Assets.IsBroken(name))
        {
            return true;
        }
        if (asset == null)
        {
            r.Error(token, site, $"no shared asset named '{name}'{NameHints.DidYouMean(name, r.Build.Scope.Assets.Names)}");
            return false;
        }
        thing = asset;
        return true;
    }

    private static bool Adapt(ValueReader r, JToken token, object thing, Type type, ValueKind kind, in Site site, out object? value)
    {
        value = null;
        if (ReferenceEquals(thing, FileBuild.Missing))
        {
            return true;
        }
        // The order of the cases matters. Both Asset cases come first, so the (_, SharedAsset)
        // case below them is reached only by fields that want something from a scene object.
        switch (kind, thing)
        {
            case (ValueKind.Asset, SharedAsset asset):
                if (type.IsInstanceOfType(asset))
                {
                    value = asset;
                    return true;
                }
                r.Error(token, site, $"asset '{asset.Name}' is of type {asset.GetType().Name}, not {type.Name}");
                return false;
            case (ValueKind.Asset, _):
                return r.Expected(token, site, $"a {type.Name} asset");
            case (_, SharedAsset asset):
                r.Error(token, site, $"asset '{asset.Name}' is a shared asset; this field takes a {TypeNames.Of(type)} of a scene object");
                return false;
            case (ValueKind.SceneObject, SceneObject obj):
                value = obj;
                return true;
            // A component stands for the object it sits on, so a reference to either one can fill
            // this field.
            case (ValueKind.SceneObject, Component c):
                value = c.SceneObject;
                return true;
            case (ValueKind.Transform, SceneObject obj):
                value = obj.Transform;
                return true;
            case (ValueKind.Transform, Component c):
                value = c.SceneObject.Transform;
                return true;
            // A named component is taken or refused as it is; its object is not searched for
            // another that would fit.
            case (ValueKind.Component, Component c):
                if (type.IsInstanceOfType(c))
                {
                    value = c;
                    return true;
                }
                r.Error(token, site, $"the component is a {c.GetType().Name} on {Site.ObjectWhere(c.SceneObject)}, not a {type.Name}");
                return false;
            // Takes the first match in component order, derived types included, so with two
            // components of the type the later one can only be reached by naming it.
            case (ValueKind.Component, SceneObject obj):
                foreach (var candidate in obj.Components)
                {
                    if (type.IsInstanceOfType(candidate))
                    {
                        value = candidate;
                        return true;
                    }
                }
                r.Error(token, site, $"{Site.ObjectWhere(obj)} has no {type.Name} (it has: {Describe(obj)})");
                return false;
            default:
                return r.Expected(token, site, Forms);
        }
    }

    /// <summary>The first component whose type, or one of its base types, has the name (short or full).</summary>
    public static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            // Climbs from the concrete type and stops before Component, so the name "Component"
            // matches nothing. An earlier component that matches through a base type wins over a
            // later one with that exact type.
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Lists the concrete type names in component order for error messages, so a designer can see
    /// what could have been named.
    /// </summary>
    private static string Describe(SceneObject obj)
        => obj.Components.Count == 0 ? "no components" : string.Join(", ", obj.Components.Select(c => c.GetType().Name));
}
