using Orebound.Engine.Content.Files;
using Orebound.Engine.Content.Values;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// Field values waiting for every object of the build to exist, so references can point anywhere in the file
/// (and at any template). Filled in the order they were queued: a template's own values before the changes
/// that a placement of it writes over them.
/// </summary>
internal sealed class FillQueue
{
    private readonly List<Fill> _fills = new();

    private readonly record struct Fill(FileBuild Build, object Target, SceneObject? Object, string Owner, List<FieldEntry> Fields);

    public void Add(FileBuild build, object target, SceneObject? obj, string owner, List<FieldEntry> fields)
    {
        if (fields.Count > 0)
        {
            _fills.Add(new Fill(build, target, obj, owner, fields));
        }
    }

    public void RunAll()
    {
        // Index loop: filling never queues more, but keep it safe if it ever does.
        for (var i = 0; i < _fills.Count; i++)
        {
            var fill = _fills[i];
            foreach (var field in fill.Fields)
            {
                var site = new Site(fill.Object, fill.Owner, field.Slot.Name);
                var reader = fill.Build.Reader;
                if (!reader.TryRead(field.Value, field.Slot.Type, field.Slot.Get(fill.Target), site, out var value))
                {
                    continue;
                }
                try
                {
                    field.Slot.Set(fill.Target, value);
                }
                catch (InvalidCastException e)
                {
                    reader.Error(field.Value, site, $"the value does not fit the field: {e.Message}");
                }
            }
        }
        _fills.Clear();
    }
}
