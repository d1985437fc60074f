namespace Orebound.Engine.Navigation;

/// <summary>The copy of a build's sources it works on, moved into the mesh's own frame when the mesh is placed elsewhere.</summary>
internal static class SourceCopy
{
    /// <summary>Copies <paramref name="sources"/> into <paramref name="copy"/> (grown when too small, never shrunk); returns how many.</summary>
    public static int Take(NavMeshData data, IReadOnlyList<NavMeshBuildSource> sources, ref NavMeshBuildSource[] copy)
    {
        var count = sources.Count;
        NavSurface.Grow(ref copy, count);
        if (data.IsIdentity && sources is List<NavMeshBuildSource> list)
        {
            // The usual case, a level's mesh at the origin: one block copy, however many thousands of sources.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).CopyTo(copy);
            return count;
        }
        var toLocal = data.WorldToLocal;
        for (var i = 0; i < count; i++)
        {
            copy[i] = sources[i];
            if (!data.IsIdentity)
            {
                copy[i].Transform *= toLocal;
            }
        }
        return count;
    }
}
