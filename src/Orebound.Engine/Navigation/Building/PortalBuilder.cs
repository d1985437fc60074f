using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Finds the portals of every rectangle: along each side, the runs of cells whose outward link leads into one same
/// neighbour. Each rectangle lists its own portals, so the two sides of a shared edge hold one each.
/// </summary>
internal static class PortalBuilder
{
    // Portal ends are pulled in a little, so a path turning there stays clear of the corner it turns around.
    private const float EndInset = 0.02f;

    public static void Build(NavSurface surface)
    {
        for (var r = 0; r < surface.RectCount; r++)
        {
            ref var rect = ref surface.Rects[r];
            rect.PortalStart = surface.PortalCount;
            var width = rect.X1 - rect.X0;
            var depth = rect.Z1 - rect.Z0;
            var bottomRight = Walk(surface, rect.Seed, 2, width - 1);
            var topLeft = Walk(surface, rect.Seed, 1, depth - 1);
            Side(surface, r, rect.Seed, 1, depth, 0);        // -x side, walked along +z
            Side(surface, r, topLeft, 2, width, 1);          // +z side, walked along +x
            Side(surface, r, bottomRight, 1, depth, 2);      // +x side, walked along +z
            Side(surface, r, rect.Seed, 2, width, 3);        // -z side, walked along +x
            surface.Rects[r].PortalCount = surface.PortalCount - surface.Rects[r].PortalStart;
        }
    }

    private static int Walk(NavSurface surface, int cell, int dir, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            cell = surface.Link(cell, dir);
        }
        return cell;
    }

    /// <summary>Walks <paramref name="length"/> cells from <paramref name="first"/> along <paramref name="along"/>, looking out through <paramref name="outward"/>.</summary>
    private static void Side(NavSurface surface, int rect, int first, int along, int length, int outward)
    {
        var runStart = 0;
        var runTo = -1;
        var runFirstCell = -1;
        var previousCell = -1;
        var cell = first;
        for (var i = 0; i <= length; i++)
        {
            var to = -1;
            if (i < length)
            {
                var n = surface.Link(cell, outward);
                to = n >= 0 ? surface.CellRect[n] : -1;
            }
            if (to != runTo)
            {
                if (runTo >= 0)
                {
                    Add(surface, rect, outward, runStart, i, runFirstCell, previousCell);
                }
                runTo = to;
                runStart = i;
                runFirstCell = cell;
            }
            previousCell = cell;
            if (i + 1 < length)
            {
                cell = surface.Link(cell, along);
            }
        }
    }

    private static void Add(NavSurface surface, int rect, int outward, int from, int to, int firstCell, int lastCell)
    {
        ref var r = ref surface.Rects[rect];
        var cs = surface.CellSize;
        var neighbour = surface.CellRect[surface.Link(firstCell, outward)];
        float ax, az, bx, bz;
        if (outward == 0 || outward == 2)
        {
            ax = bx = surface.OriginX + (outward == 0 ? r.X0 : r.X1) * cs;
            az = surface.OriginZ + (r.Z0 + from) * cs;
            bz = surface.OriginZ + (r.Z0 + to) * cs;
        }
        else
        {
            az = bz = surface.OriginZ + (outward == 3 ? r.Z0 : r.Z1) * cs;
            ax = surface.OriginX + (r.X0 + from) * cs;
            bx = surface.OriginX + (r.X0 + to) * cs;
        }
        var inset = MathF.Min(EndInset * cs, (to - from) * cs * 0.25f);
        var low = new Vector3(ax, surface.CellY[firstCell], az);
        var high = new Vector3(bx, surface.CellY[lastCell], bz);
        var direction = Vector3.Normalize(high - low);
        low += direction * inset;
        high -= direction * inset;
        // Seen walking out through the side: +x and -z sides have the high end on the left, -x and +z the low end.
        var highIsLeft = outward == 2 || outward == 3;
        surface.AddPortal(new NavPortal { To = neighbour, Left = highIsLeft ? high : low, Right = highIsLeft ? low : high });
    }
}
