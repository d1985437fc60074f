using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Building;

/// <summary>
/// The order in which templates are built, placed ones before those that place them, so each is built once and
/// every placement is a copy of it. Refused here, with a message: a template that contains itself, a chain of
/// placements deeper than <see cref="ContentLimits.MostTemplateDepth"/>, a template of more objects than
/// <see cref="ContentLimits.MostTemplateObjects"/>. A template that places a refused one is refused too, quietly
/// (the cause is reported once, where it is). The walk keeps its own stack, so no chain can overflow the real one.
/// </summary>
internal sealed class TemplatePlan
{
    private enum State { New, OnPath, Built, Refused }

    private sealed class Node
    {
        public required TemplateEntry Template { get; init; }
        public required List<ObjectEntry> Placements { get; init; }
        public State State;
        public int Depth;
        public long Size;
        public int Next;
        public bool PlacesRefused;
    }

    private readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);
    private readonly Func<string, bool> _isBroken;
    private readonly ContentErrors _errors;

    private TemplatePlan(IEnumerable<TemplateEntry> templates, Func<string, bool> isBroken, ContentErrors errors)
    {
        _isBroken = isBroken;
        _errors = errors;
        foreach (var t in templates)
        {
            _nodes[t.Name] = new Node { Template = t, Placements = ObjectCount.Placements(t.Root).ToList() };
        }
    }

    /// <summary>The templates to build, in building order.</summary>
    public List<TemplateEntry> Order { get; } = new();

    /// <summary>The objects a built template holds; 1 for anything else (a stand-in).</summary>
    public long SizeOf(string name) => _nodes.TryGetValue(name, out var n) && n.State == State.Built ? n.Size : 1;

    public bool IsRefused(string name) => _nodes.TryGetValue(name, out var n) && n.State == State.Refused;

    public static TemplatePlan Make(IEnumerable<TemplateEntry> templates, Func<string, bool> isBroken, ContentErrors errors)
    {
        var plan = new TemplatePlan(templates, isBroken, errors);
        foreach (var name in plan._nodes.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList())
        {
            if (plan._nodes[name].State == State.New)
            {
                plan.Walk(name);
            }
        }
        return plan;
    }

    private void Walk(string start)
    {
        var path = new List<string> { start };
        _nodes[start].State = State.OnPath;
        while (path.Count > 0)
        {
            var name = path[^1];
            var node = _nodes[name];
            if (node.Next == node.Placements.Count)
            {
                Finish(name, node);
                path.RemoveAt(path.Count - 1);
                continue;
            }
            var placement = node.Placements[node.Next++];
            var inner = placement.Template!;
            if (!_nodes.TryGetValue(inner, out var innerNode) || _isBroken(inner))
            {
                continue; // reported where it is placed, as a missing or unreadable template
            }
            switch (innerNode.State)
            {
                case State.New:
                    innerNode.State = State.OnPath;
                    path.Add(inner);
                    break;
                case State.OnPath:
                    ReportLoop(path, path.IndexOf(inner));
                    break;
                case State.Refused:
                    node.PlacesRefused = true;
                    break;
            }
        }
    }

    private void Finish(string name, Node node)
    {
        if (node.State == State.Refused || node.PlacesRefused || node.Placements.Any(p => IsRefused(p.Template!)))
        {
            node.State = State.Refused;
            return;
        }
        node.Depth = 1 + node.Placements.Select(p => _nodes.TryGetValue(p.Template!, out var n) && n.State == State.Built ? n.Depth : 0)
            .DefaultIfEmpty(0).Max();
        node.Size = ObjectCount.Of(node.Template.Root, SizeOf);
        var file = node.Template.File;
        var where = $"object '{node.Template.Root.Name ?? name}'";
        if (node.Depth > ContentLimits.MostTemplateDepth)
        {
            _errors.Add(file, node.Template.Root.Line, where,
                $"template '{name}' places templates {node.Depth} deep ({DeepestChain(name)}); at most {ContentLimits.MostTemplateDepth} templates may lie inside each other");
            node.State = State.Refused;
            return;
        }
        if (node.Size > ContentLimits.MostTemplateObjects)
        {
            _errors.Add(file, node.Template.Root.Line, where,
                $"template '{name}' would hold {node.Size:N0} objects with the templates it places; a template may hold at most {ContentLimits.MostTemplateObjects:N0}");
            node.State = State.Refused;
            return;
        }
        node.State = State.Built;
        Order.Add(node.Template);
    }

    // Every template of the loop is told, at the place where the one before it in the loop places it.
    private void ReportLoop(List<string> path, int from)
    {
        var loop = path.Skip(from).ToList();
        for (var i = 0; i < loop.Count; i++)
        {
            var member = loop[i];
            var placer = _nodes[loop[(i + loop.Count - 1) % loop.Count]];
            var placement = placer.Placements.First(p => p.Template == member);
            var chain = string.Join(" → ", loop.Skip(i).Concat(loop.Take(i)).Append(member));
            _errors.Add(placer.Template.File, placement.Line, $"object '{placement.Name ?? member}'", $"template '{member}' contains itself: {chain}");
            _nodes[member].State = State.Refused;
        }
    }

    // The chain that makes a template deep: a few names from each end.
    private string DeepestChain(string name)
    {
        var chain = new List<string> { name };
        for (var node = _nodes[name]; ;)
        {
            var next = node.Placements.Select(p => p.Template!).Where(n => _nodes.TryGetValue(n, out var x) && x.State == State.Built)
                .OrderByDescending(n => _nodes[n].Depth).FirstOrDefault();
            if (next == null)
            {
                break;
            }
            chain.Add(next);
            node = _nodes[next];
        }
        return chain.Count <= 6
            ? string.Join(" → ", chain)
            : $"{string.Join(" → ", chain.Take(3))} → … → {string.Join(" → ", chain.TakeLast(2))}";
    }
}
