using System.Numerics;

namespace Orebound.Engine.Content.Files;

/// <summary>
/// What a scene or template file says about one scene object: a new object, or a placed template with its
/// changes. Also the shape of an override, which changes a part (by path) of a placed template.
/// </summary>
internal sealed class ObjectEntry
{
    public required int Line { get; init; }
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }

    /// <summary>The template this object is a copy of; null for a new object.</summary>
    public string? Template { get; set; }

    /// <summary>For an override: the path of names from the placed template's root to the part it changes.</summary>
    public string? Path { get; set; }

    public List<ComponentEntry> Components { get; } = new();
    public List<ObjectEntry> Children { get; } = new();
    public List<ObjectEntry> Overrides { get; } = new();
}
