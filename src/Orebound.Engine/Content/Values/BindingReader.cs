/*
 * Reads the JSON bindings of an event field into the event's list of calls. TryRead goes through
 * the list and gives each item to TryReadBinding, which finds the target object, looks up the
 * operation on the target's type, has TryArgument read a fixed argument if there is one, and lets
 * EventBinding.Resolve confirm that the call fits the event. Problems go to the ValueReader's
 * errors. One bad binding makes the whole result false, but the remaining ones are still read and
 * reported.
 */
using System.Reflection;
using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Values;

/// <summary>
/// A <see cref="SceneEvent"/> field's bindings: a list of { "target": reference, "call": "Operation", "arg": value }.
/// The operation must be one that <see cref="EventBinding"/> accepts for the event's arguments; "arg" is read as
/// the operation's parameter type. Checked here, at load, rather than at the first invocation.
/// </summary>
internal static class BindingReader
{
    private static readonly string[] Keys = { "target", "call", "arg" };

    public static bool TryRead(ValueReader r, JToken token, Type eventType, object? current, in Site site, out object? value)
    {
        value = null;
        if (token.Type != JTokenType.Null && token is not JArray)
        {
            return r.Expected(token, site, "a list of bindings [ { \"target\": ..., \"call\": \"Operation\" } ]");
        }
        // An event already in the field is reused and changed in place; otherwise one is made,
        // which needs a parameterless constructor. The catch covers a type that lacks one and a
        // constructor that throws.
        SceneEventBase ev;
        try
        {
            ev = (SceneEventBase)(current ?? Activator.CreateInstance(eventType)!);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            r.Error(token, site, $"{TypeNames.Of(eventType)} could not be made: {e.Message}");
            return false;
        }
        var calls = new List<PersistentCall>();
        var ok = true;
        // A JSON null skips this block and so leaves the event with no calls.
        if (token is JArray items)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var itemSite = site.Nested($"[{i}]");
                if (!TryReadBinding(r, items[i], ev, itemSite, out var call))
                {
                    // The loop goes on after a failure: with three items and a bad second one, the
                    // event gets two calls and the result is false.
                    ok = false;
                }
                else if (call != null)
                {
                    calls.Add(call);
                }
            }
        }
        // The new list replaces the calls the event held before, so the file gives the full set
        // and not an addition.
        ev.Calls = calls;
        ev.InvalidateBindings();
        value = ev;
        return ok;
    }

    // A null call with a true result: the target was already reported missing.
    private static bool TryReadBinding(ValueReader r, JToken token, SceneEventBase ev, in Site site, out PersistentCall? call)
    {
        call = null;
        if (token is not JObject obj)
        {
            return r.Expected(token, site, "a binding { \"target\": ..., \"call\": \"Operation\", \"arg\": ... }");
        }
        // One unknown key rejects the whole binding, before its target is looked up.
        foreach (var p in obj.Properties())
        {
            if (Array.IndexOf(Keys, p.Name) < 0)
            {
                r.Error(p, site, $"unknown key \"{p.Name}\" in a binding (expected \"target\", \"call\" or \"arg\"){NameHints.DidYouMean(p.Name, Keys)}");
                return false;
            }
        }
        var targetToken = obj["target"];
        var method = obj["call"] is { } m ? JsonValues.StringOf(m) : null;
        if (targetToken == null || string.IsNullOrEmpty(method))
        {
            r.Error(token, site, "a binding needs a \"target\" and the operation to \"call\"");
            return false;
        }
        if (!ReferenceReader.TryReadTarget(r, targetToken, site, out var target))
        {
            return false;
        }
        if (target == null)
        {
            return true;
        }
        var targetType = target.GetType();
        // One name can stand for several overloads, so all of them are kept until the argument
        // helps to choose.
        var candidates = EventBinding.BindableMethods(targetType, method).ToList();
        if (candidates.Count == 0)
        {
            r.Error(obj["call"]!, site, $"{targetType.Name} has no operation '{method}' that scene data can call{NameHints.DidYouMean(method, BindableNames(targetType))}");
            return false;
        }
        var argToken = obj["arg"];
        // Tests for an absent key. An "arg" written as null is still a token and goes to
        // TryArgument as a value.
        if (argToken == null)
        {
            call = new PersistentCall(target, method);
        }
        else if (!TryArgument(r, argToken, target, method, candidates, site, out call))
        {
            return false;
        }
        try
        {
            // Only the check matters here, so the resolved result is dropped. It throws when the
            // call cannot serve the event's argument types, and the call is then cleared so that a
            // false result carries none.
            EventBinding.Resolve(targetType, call!, ev.ArgumentTypes, out _);
            return true;
        }
        catch (BindingException e)
        {
            r.Error(obj["call"]!, site, e.Message);
            call = null;
            return false;
        }
    }

    // The fixed argument is read as the parameter type of the first one-parameter overload it fits.
    private static bool TryArgument(ValueReader r, JToken argToken, object target, string method, List<MethodInfo> candidates, in Site site,
        out PersistentCall? call)
    {
        call = null;
        ContentErrors? firstProblem = null;
        foreach (var candidate in candidates)
        {
            var parameters = candidate.GetParameters();
            if (parameters.Length != 1)
            {
                continue;
            }
            // Each try reports into its own list, so an overload that does not fit leaves no error
            // behind when a later one does. The order of the candidates matters: the first fit
            // wins.
            var scratch = new ContentErrors();
            if (r.WithErrors(scratch).TryRead(argToken, parameters[0].ParameterType, null, site.Nested(".arg"), out var value))
            {
                call = new PersistentCall(target, method, value);
                return true;
            }
            firstProblem ??= scratch;
        }
        // Each failed try sets firstProblem, so null here means that no overload has exactly one
        // parameter. Otherwise only the first failed overload's errors are passed on.
        if (firstProblem == null)
        {
            r.Error(argToken, site, $"{target.GetType().Name}.{method} takes no single argument; remove \"arg\"");
            return false;
        }
        r.Errors.AddRange(firstProblem.List);
        return false;
    }

    /// <summary>
    /// Feeds the spelling hint only. Properties with a public setter are listed beside methods, and
    /// Distinct folds overloads that share a name.
    /// </summary>
    private static IEnumerable<string> BindableNames(Type type)
        => type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(EventBinding.IsBindable).Select(m => m.Name)
            .Concat(type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.Name))
            .Distinct();
}
