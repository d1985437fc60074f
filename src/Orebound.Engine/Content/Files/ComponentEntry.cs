using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content.Files;

/// <summary>
/// A component in a file: its type and field values. On a placed template it changes the template's component
/// of that type (the <see cref="Index"/>-th one), or adds a new one when <see cref="Add"/> is set.
/// </summary>
internal sealed class ComponentEntry
{
    public required int Line { get; init; }
    public required string TypeName { get; init; }

    /// <summary>Null when the type name named nothing (already reported).</summary>
    public Type? Type { get; init; }

    public string? Id { get; set; }
    public bool? Enabled { get; set; }
    public bool Add { get; set; }
    public int Index { get; set; }
    public List<FieldEntry> Fields { get; } = new();
}

/// <summary>A field's value as written; it is turned into the field's type when the objects are built.</summary>
internal readonly record struct FieldEntry(FieldSlot Slot, JToken Value);
