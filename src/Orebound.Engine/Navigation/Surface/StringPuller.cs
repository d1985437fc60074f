using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// The funnel algorithm over a row of portals: a funnel from the last corner is narrowed portal by portal, and
/// where one side would cross the other, that side's end becomes the next corner. Works in the ground plane (x, z);
/// corners keep the height of the portal ends they come from. The first and last portals are the start and goal points.
/// </summary>
internal static class StringPuller
{
    public static void Pull(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, NavMeshPath path)
    {
        var n = left.Length;
        var apex = left[0];
        var funnelLeft = left[0];
        var funnelRight = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(apex);
        var guard = 4 * n + 16;
        for (var i = 1; i < n && guard-- > 0; i++)
        {
            var l = left[i];
            var r = right[i];
            // The right side moves in when the new right end lies on the inner side of it.
            if (Side(apex, funnelRight, r) >= 0f)
            {
                if (Same(apex, funnelRight) || Side(apex, funnelLeft, r) < 0f)
                {
                    funnelRight = r;
                    rightIndex = i;
                }
                else
                {
                    // Crossed over the left side: its end is a corner, and the funnel starts again from it.
                    apex = funnelLeft;
                    apexIndex = leftIndex;
                    path.Add(apex);
                    funnelLeft = funnelRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, funnelLeft, l) <= 0f)
            {
                if (Same(apex, funnelLeft) || Side(apex, funnelRight, l) > 0f)
                {
                    funnelLeft = l;
                    leftIndex = i;
                }
                else
                {
                    apex = funnelRight;
                    apexIndex = rightIndex;
                    path.Add(apex);
                    funnelLeft = funnelRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        path.Add(left[n - 1]);
    }

    /// <summary>Positive when <paramref name="c"/> lies to the left of the line from <paramref name="a"/> through <paramref name="b"/> (x right, z ahead).</summary>
    private static float Side(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;
}
