namespace Orebound.Engine.Content.Values;

/// <summary>
/// Where a value is being read: the owner (an object's component, or an asset) and the field path, for error
/// messages. The object's path is worked out only when an error is reported.
/// </summary>
internal readonly struct Site
{
    public Site(SceneObject? obj, string owner, string field)
    {
        Object = obj;
        Owner = owner;
        Field = field;
    }

    public SceneObject? Object { get; }

    /// <summary>The component's type name on <see cref="Object"/>, or a description such as "asset 'Stone' (PickableConfig)".</summary>
    public string Owner { get; }

    public string Field { get; }

    public Site Nested(string suffix) => new(Object, Owner, Field + suffix);

    public string Where => Object != null ? $"{ObjectWhere(Object)} > {Owner} > field '{Field}'" : $"{Owner} > field '{Field}'";

    public static string ObjectWhere(SceneObject obj) => $"object '{PathOf(obj)}'";

    /// <summary>The names from the object's top-most parent down to it, joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
