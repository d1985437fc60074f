using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Orebound.Engine.Content;

/// <summary>
/// The component and shared asset types that scene data may name: concrete classes deriving from
/// <see cref="Component"/> or <see cref="SharedAsset"/>, with a parameterless constructor, declared in an assembly
/// marked [assembly: GameAssembly]. Nothing outside this list is ever constructed from scene data. Types are named
/// by their short name; where two of our assemblies use one short name, the full name is needed.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, Type> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    private ContentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
        {
            if (!GameAssemblyAttribute.IsGameAssembly(assembly))
            {
                continue;
            }
            foreach (var type in TypesOf(assembly))
            {
                if (IsNameable(type))
                {
                    Add(type);
                }
            }
        }
    }

    /// <summary>
    /// The nameable types of every game assembly of this process: those loaded, and the game assemblies the program
    /// and they refer to (the runtime loads an assembly only when its code first runs, which may be after the content).
    /// </summary>
    public static ContentTypes FromLoadedAssemblies()
    {
        var found = new HashSet<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var toVisit = new Stack<Assembly>(found.Where(GameAssemblyAttribute.IsGameAssembly));
        if (Assembly.GetEntryAssembly() is { } entry)
        {
            toVisit.Push(entry);
        }
        while (toVisit.Count > 0)
        {
            foreach (var name in toVisit.Pop().GetReferencedAssemblies())
            {
                if (TryLoad(name) is { } referenced && GameAssemblyAttribute.IsGameAssembly(referenced) && found.Add(referenced))
                {
                    toVisit.Push(referenced);
                }
            }
        }
        return new ContentTypes(found);
    }

    private static Assembly? TryLoad(AssemblyName name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The nameable types of the given assemblies (those not marked as game assemblies are skipped).</summary>
    public static ContentTypes FromAssemblies(IEnumerable<Assembly> assemblies) => new(assemblies);

    public IEnumerable<string> Names => _byShortName.Keys.Concat(_ambiguous.Keys).Order(StringComparer.Ordinal);

    /// <summary>Finds a named type that derives from <paramref name="baseType"/>; otherwise says what is wrong.</summary>
    public bool TryFind(string name, Type baseType, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? problem)
    {
        type = null;
        if (_ambiguous.TryGetValue(name, out var several))
        {
            problem = $"the type name '{name}' is used by {string.Join(" and ", several.Select(t => t.FullName))}; write the full name";
            return false;
        }
        if (!_byShortName.TryGetValue(name, out var found) && !_byFullName.TryGetValue(name, out found))
        {
            problem = $"unknown {KindOf(baseType)} type '{name}'{NameHints.DidYouMean(name, NamesDerivedFrom(baseType))}";
            return false;
        }
        if (!baseType.IsAssignableFrom(found))
        {
            problem = $"'{name}' is a {KindOf(found)} type, not a {KindOf(baseType)} type";
            return false;
        }
        type = found;
        problem = null;
        return true;
    }

    private IEnumerable<string> NamesDerivedFrom(Type baseType)
        => _byShortName.Where(p => baseType.IsAssignableFrom(p.Value)).Select(p => p.Key);

    private static string KindOf(Type type) => typeof(SharedAsset).IsAssignableFrom(type) ? "shared asset" : "component";

    private void Add(Type type)
    {
        _byFullName[type.FullName!] = type;
        if (_ambiguous.TryGetValue(type.Name, out var several))
        {
            several.Add(type);
        }
        else if (_byShortName.Remove(type.Name, out var other))
        {
            _ambiguous[type.Name] = new List<Type> { other, type };
        }
        else
        {
            _byShortName[type.Name] = type;
        }
    }

    private static bool IsNameable(Type type)
        => type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
           && (typeof(Component).IsAssignableFrom(type) || typeof(SharedAsset).IsAssignableFrom(type))
           && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
