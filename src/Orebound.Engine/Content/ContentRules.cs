using Orebound.Engine.Content.Building;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content;

/// <summary>
/// Scene data a component can check beyond the types of its fields (what a text may say, which references belong
/// together). The content check asks every component of every scene it checks that implements it, once the scene is
/// built and before anything of it runs; a loaded scene is not asked, so the game must still bear what it finds.
/// </summary>
public interface IContentRules
{
    void CheckRules(ContentRuleReport report);
}

/// <summary>Where a component's rule faults go: each names the file, the line the component was written on, the object and the field.</summary>
public sealed class ContentRuleReport
{
    private readonly ContentErrors _errors;
    private readonly string _file;
    private readonly int _line;
    private readonly string _where;

    internal ContentRuleReport(ContentErrors errors, string file, int line, string where)
    {
        _errors = errors;
        _file = file;
        _line = line;
        _where = where;
    }

    /// <summary>Reports that <paramref name="field"/> ("Goals[2].Text") breaks a rule: <paramref name="message"/> says what was expected.</summary>
    public void Fault(string field, string message) => _errors.Add(_file, _line, $"{_where} > field '{field}'", message);
}

/// <summary>Asks the components of a built scene that check their own rules.</summary>
internal static class ContentRules
{
    public static void Check(IReadOnlyList<SceneObject> roots, FileBuild build, ContentErrors errors)
    {
        foreach (var root in roots)
        {
            Walk(root, build, errors);
        }
    }

    private static void Walk(SceneObject obj, FileBuild build, ContentErrors errors)
    {
        foreach (var component in obj.Components)
        {
            if (component is not IContentRules rules)
            {
                continue;
            }
            var report = new ContentRuleReport(errors, build.File, LineOf(component, build), $"{Site.ObjectWhere(obj)} > {component.GetType().Name}");
            try
            {
                rules.CheckRules(report);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A rule that trips over data it did not expect is still one line of the report, not a crash.
                report.Fault("", "its rules could not be checked on this data");
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            Walk(child.SceneObject, build, errors);
        }
    }

    // The component's own line when this file wrote or changed it, else the nearest object above it written here.
    private static int LineOf(Component component, FileBuild build)
    {
        var line = build.LineOf(component);
        for (var t = component.Transform; line == 0 && t != null; t = t.Parent)
        {
            line = build.LineOf(t.SceneObject);
        }
        return line;
    }
}
