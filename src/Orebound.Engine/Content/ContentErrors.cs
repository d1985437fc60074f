using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Content;

/// <summary>The faults found while reading scene data; reading goes on after a fault so all of them are reported.</summary>
internal sealed class ContentErrors
{
    private readonly List<ContentError> _list = new();
    private readonly HashSet<ContentError> _seen = new();

    public IReadOnlyList<ContentError> List => _list;
    public int Count => _list.Count;

    /// <summary>Adds a fault; names from the files in it are escaped, so each fault stays one line that reads as it is.</summary>
    public void Add(string file, int line, string where, string message)
        => Add(new ContentError(Printable.EscapeLine(file), line, Printable.EscapeLine(where), Printable.EscapeLine(message)));

    public void AddRange(IEnumerable<ContentError> errors)
    {
        foreach (var e in errors)
        {
            Add(e);
        }
    }

    // The same fault found twice (a template built inside several others) is reported once.
    private void Add(ContentError error)
    {
        if (_seen.Add(error))
        {
            _list.Add(error);
        }
    }

    public void ThrowIfAny()
    {
        if (_list.Count > 0)
        {
            throw new ContentException(_list.ToArray());
        }
    }
}
