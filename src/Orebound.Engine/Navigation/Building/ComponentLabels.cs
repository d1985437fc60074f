/*
 * Groups rectangles by union-find: Label merges each one with the targets of its portals, then
 * numbers the groups from 0 into Component, so Rects and Portals must be filled first.
 */
namespace Orebound.Engine.Navigation;

/// <summary>Labels the rectangles with their connected component: two rectangles share a label when a path joins them.</summary>
internal static class ComponentLabels
{
    public static void Label(NavSurface surface, ref int[] parent)
    {
        var count = surface.RectCount;
        NavSurface.Grow(ref parent, count);
        for (var r = 0; r < count; r++)
        {
            // Each rectangle starts as its own root, which also wipes whatever an earlier build
            // left in the reused array.
            parent[r] = r;
        }
        for (var r = 0; r < count; r++)
        {
            ref var rect = ref surface.Rects[r];
            for (var p = rect.PortalStart; p < rect.PortalStart + rect.PortalCount; p++)
            {
                Union(parent, r, surface.Portals[p].To);
            }
        }
        var labels = 0;
        for (var r = 0; r < count; r++)
        {
            var root = Find(parent, r);
            if (root == r)
            {
                // Only roots get a number here; with portals joining just 0 and 2, roots 0 and 1
                // become labels 0 and 1, and the next loop copies 0 to rectangle 2.
                surface.Rects[r].Component = labels++;
            }
        }
        for (var r = 0; r < count; r++)
        {
            surface.Rects[r].Component = surface.Rects[Find(parent, r)].Component;
        }
        surface.ComponentCount = labels;
    }

    private static int Find(int[] parent, int r)
    {
        while (parent[r] != r)
        {
            // Skips to the grandparent, shortening later walks; a root is its own parent, so this
            // cannot overshoot.
            parent[r] = parent[parent[r]];
            r = parent[r];
        }
        return r;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b)
        {
            // The lower index stays the root, so labels follow the order of the rectangles.
            if (a < b)
            {
                parent[b] = a;
            }
            else
            {
                parent[a] = b;
            }
        }
    }
}
