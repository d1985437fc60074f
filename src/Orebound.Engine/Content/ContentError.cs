namespace Orebound.Engine.Content;

/// <summary>
/// One fault in the scene data: the file (relative to the content folder), the line, where in the file
/// (the object, component and field), and what was wrong or expected.
/// </summary>
public sealed record ContentError(string File, int Line, string Where, string Message)
{
    public override string ToString()
    {
        var place = Line > 0 ? $"{File}:{Line}" : File;
        return Where.Length > 0 ? $"{place}: {Where}: {Message}" : $"{place}: {Message}";
    }
}
