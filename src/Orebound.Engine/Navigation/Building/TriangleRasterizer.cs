/*
 * Gathers the height range of a shape for each column and hands it to the heightfield as finished
 * runs, since several triangles can contribute to one column. Add lets Window fit the column
 * buffers to the mesh, then sends each usable triangle through Cut, which slices it into rows and
 * then cells with Split and passes the pieces to Mark; Flush writes the result. The buffers and
 * the window are fields shared by these steps, so Window has to succeed first, and one instance
 * cannot serve two calls at once.
 */
using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Rasterizes a source given as triangles: each triangle is cut along the grid lines into its pieces over each
/// column, and every column a piece of the shape lies over (with some area) gets one run from the lowest to the
/// highest point of the shape there. The top of the run is walkable when the triangle that makes it is flat enough.
/// </summary>
internal sealed class TriangleRasterizer
{
    // A piece over a column smaller than this share of the cell does not take it (a face on the cell border).
    private const float MinPieceArea = 1e-6f;

    /// <summary>
    /// Indexed by (x - _x0) + (z - _z0) * _w. Low and high mean something only where _state is not
    /// 0; elsewhere they may hold values left from an earlier source.
    /// </summary>
    private float[] _low = Array.Empty<float>();
    private float[] _high = Array.Empty<float>();
    private byte[] _state = Array.Empty<byte>(); // 0 untouched, 1 blocked top, 2 walkable top
    private int _x0, _z0, _w, _d;

    public void Add(ShapeMesh mesh, int area, float walkableNormalY, in BuildGrid grid, Heightfield field)
    {
        if (!Window(mesh, grid))
        {
            return;
        }
        // Each straight cut adds at most one corner to a convex polygon, so the four cuts around a
        // cell turn 3 corners into 7 at most, which fits the 12 slots.
        Span<Vector3> triangle = stackalloc Vector3[3];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> rest = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];
        Span<Vector3> restOfRow = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            triangle[0] = mesh.Vertices[mesh.Triangles[t * 3]];
            triangle[1] = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
            triangle[2] = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
            var normal = Vector3.Cross(triangle[1] - triangle[0], triangle[2] - triangle[0]);
            var length = normal.Length();
            // Written as a negation so that a NaN length is skipped too, along with triangles
            // collapsed to a line or a point.
            if (!(length > 1e-12f))
            {
                continue;
            }
            // The absolute value makes the winding irrelevant. With a limit of 45 degrees the
            // threshold is about 0.707: a face tilted 30 degrees gives 0.866 and passes, one
            // tilted 60 degrees gives 0.5 and does not.
            var walkable = MathF.Abs(normal.Y) / length >= walkableNormalY;
            Cut(triangle, walkable, grid, row, rest, cell, restOfRow, scratch);
        }
        Flush(area, field);
    }

    private bool Window(ShapeMesh mesh, in BuildGrid grid)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Vertices[i]);
            max = Vector3.Max(max, mesh.Vertices[i]);
        }
        grid.ColumnsX(min.X, max.X, out _x0, out var x1);
        grid.ColumnsZ(min.Z, max.Z, out _z0, out var z1);
        _w = x1 - _x0 + 1;
        _d = z1 - _z0 + 1;
        if (_w <= 0 || _d <= 0)
        {
            return false;
        }
        var size = _w * _d;
        NavSurface.Grow(ref _low, size);
        NavSurface.Grow(ref _high, size);
        NavSurface.Grow(ref _state, size);
        // Clearing the states is enough, because Mark overwrites low and high on the first piece
        // in a column.
        Array.Clear(_state, 0, size);
        return true;
    }

    private void Cut(Span<Vector3> triangle, bool walkable, in BuildGrid grid, Span<Vector3> row, Span<Vector3> rest, Span<Vector3> cell, Span<Vector3> restOfRow, Span<Vector3> scratch)
    {
        var cs = grid.CellSize;
        var minZ = MathF.Min(triangle[0].Z, MathF.Min(triangle[1].Z, triangle[2].Z));
        var maxZ = MathF.Max(triangle[0].Z, MathF.Max(triangle[1].Z, triangle[2].Z));
        grid.ColumnsZ(minZ, maxZ, out var z0, out var z1);
        // Staying inside the window keeps the index passed to Mark within the buffers.
        z0 = Math.Max(z0, _z0);
        z1 = Math.Min(z1, _z0 + _d - 1);
        triangle.CopyTo(rest);
        var restCount = 3;
        // Drop the part below the first row.
        Split(rest[..restCount], grid.OriginZ + z0 * cs, 2, scratch, out _, row, out restCount);
        // Split reads its input while it writes both outputs, so the part to keep goes to another
        // buffer and is copied back.
        row[..restCount].CopyTo(rest);
        for (var z = z0; z <= z1 && restCount >= 3; z++)
        {
            Split(rest[..restCount], grid.OriginZ + (z + 1) * cs, 2, row, out var rowCount, scratch, out var aboveCount);
            scratch[..aboveCount].CopyTo(rest);
            restCount = aboveCount;
            // A polygon that only touches this row leaves one or two points here, but the rest may
            // still cover later rows.
            if (rowCount < 3)
            {
                continue;
            }
            var minX = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            for (var i = 0; i < rowCount; i++)
            {
                minX = MathF.Min(minX, row[i].X);
                maxX = MathF.Max(maxX, row[i].X);
            }
            grid.ColumnsX(minX, maxX, out var x0, out var x1);
            x0 = Math.Max(x0, _x0);
            x1 = Math.Min(x1, _x0 + _w - 1);
            row[..rowCount].CopyTo(restOfRow);
            var rowRest = rowCount;
            Split(restOfRow[..rowRest], grid.OriginX + x0 * cs, 0, scratch, out _, cell, out rowRest);
            cell[..rowRest].CopyTo(restOfRow);
            for (var x = x0; x <= x1 && rowRest >= 3; x++)
            {
                Split(restOfRow[..rowRest], grid.OriginX + (x + 1) * cs, 0, cell, out var cellCount, scratch, out var right);
                scratch[..right].CopyTo(restOfRow);
                rowRest = right;
                // A vertical face has no area seen from above, so it marks nothing; the faces
                // above and below it supply the heights.
                if (cellCount >= 3 && PlanArea(cell[..cellCount]) > MinPieceArea * cs * cs)
                {
                    Mark(x - _x0 + (z - _z0) * _w, cell[..cellCount], walkable);
                }
            }
        }
    }

    private void Mark(int index, ReadOnlySpan<Vector3> piece, bool walkable)
    {
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var p in piece)
        {
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }
        if (_state[index] == 0)
        {
            _low[index] = low;
            _high[index] = high;
            _state[index] = walkable ? (byte)2 : (byte)1;
            return;
        }
        _low[index] = MathF.Min(_low[index], low);
        // Only a clearly higher piece takes over the top and its state. A blocked piece at about
        // the same height changes nothing, so the order of the triangles does not matter there.
        if (high > _high[index] + 1e-5f)
        {
            _high[index] = high;
            _state[index] = walkable ? (byte)2 : (byte)1;
        }
        else if (high >= _high[index] - 1e-5f && walkable)
        {
            _state[index] = 2; // two faces meet at the top: a walkable one makes it walkable
        }
    }

    /// <summary>
    /// Columns no piece reached add no run. Window positions are shifted back to grid columns, and
    /// a blocked top becomes Steep whatever the source's area.
    /// </summary>
    private void Flush(int area, Heightfield field)
    {
        for (var z = 0; z < _d; z++)
        {
            for (var x = 0; x < _w; x++)
            {
                var i = x + z * _w;
                if (_state[i] != 0)
                {
                    field.Add(_x0 + x, _z0 + z, _low[i], _high[i], _state[i] == 2 ? area : Heightfield.Steep);
                }
            }
        }
    }

    /// <summary>Cuts a convex polygon along the plane where coordinate <paramref name="axis"/> (0 x, 2 z) equals <paramref name="line"/>.</summary>
    internal static void Split(ReadOnlySpan<Vector3> polygon, float line, int axis, Span<Vector3> below, out int belowCount, Span<Vector3> above, out int aboveCount)
    {
        belowCount = 0;
        aboveCount = 0;
        var n = polygon.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            var da = Coordinate(a, axis) - line;
            var db = Coordinate(b, axis) - line;
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                // Cutting (0,0), (2,0), (0,2) at x = 1 gives s = 0.5 on both crossing edges, so
                // (1,0) and (1,1) go to both sides: 4 corners below, 3 above.
                var s = da / (da - db);
                var p = a + (b - a) * s;
                below[belowCount++] = p;
                above[aboveCount++] = p;
            }
            if (db > 0f)
            {
                above[aboveCount++] = b;
            }
            else if (db < 0f)
            {
                below[belowCount++] = b;
            }
            else
            {
                // A corner exactly on the line belongs to both sides, so neither polygon loses its
                // edge there.
                below[belowCount++] = b;
                above[aboveCount++] = b;
            }
        }
    }

    private static float Coordinate(Vector3 v, int axis) => axis == 0 ? v.X : v.Z;

    /// <summary>
    /// Shoelace sum over x and z, ignoring height; its sign depends on the winding, hence the
    /// absolute value.
    /// </summary>
    private static float PlanArea(ReadOnlySpan<Vector3> polygon)
    {
        var sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i, i++)
        {
            sum += polygon[j].X * polygon[i].Z - polygon[i].X * polygon[j].Z;
        }
        return MathF.Abs(sum) * 0.5f;
    }
}
