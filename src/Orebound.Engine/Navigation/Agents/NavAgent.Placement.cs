using System.Numerics;

namespace Orebound.Engine.Navigation;

public sealed partial class NavAgent
{
    /// <summary>
    /// Makes sure the agent knows where on the mesh it stands, after a move from outside or a change of meshes. Its
    /// own step passes <paramref name="moveOntoRebuilt"/> false: it walks on the old mesh until the roster moves it,
    /// so a rebuild does not move every agent in one frame.
    /// </summary>
    private bool EnsureOnMesh(bool moveOntoRebuilt = true)
    {
        if (RosterIndex < 0)
        {
            return false;
        }
        if (_poseChanged)
        {
            _poseChanged = false;
            var now = Transform.Position; // reading it also re-arms the notice
            if (!_onMesh || Vector3.DistanceSquared(now, _world + new Vector3(0f, BaseOffset, 0f)) > 1e-8f)
            {
                // Put somewhere by someone else (a spawn, a respawn): start again from there.
                _relocate = true;
                _fromTransform = true;
                _velocity = Vector3.Zero;
            }
        }
        if (_meshSwapped && moveOntoRebuilt && !_relocate && _onMesh)
        {
            _meshSwapped = false;
            StayOnSwappedMesh();
        }
        if (_meshChanged)
        {
            _meshChanged = false;
            _meshSwapped = false;
            _relocate = true;
        }
        if (_relocate)
        {
            _relocate = false;
            _meshSwapped = false;
            var from = _fromTransform || !_onMesh ? Transform.Position - new Vector3(0f, BaseOffset, 0f) : _world;
            _fromTransform = false;
            if (Relocate(from))
            {
                WriteTransform();
                if (_hasDestination)
                {
                    Accept(force: true);
                }
            }
        }
        return _onMesh;
    }

    /// <summary>
    /// The mesh the agent stands on was rebuilt: it finds its cell again where it stands (cheaply, the grid is the
    /// same), keeps walking its path, and has the path looked at again later, a few agents a frame.
    /// </summary>
    private void StayOnSwappedMesh()
    {
        var surface = Data!.Surface;
        var at = surface.Locate(_local, AreaMask);
        if (!at.IsValid)
        {
            // Where it stood is no longer on the mesh: onto the nearest point that is.
            if (Relocate(_world))
            {
                WriteTransform();
            }
        }
        else
        {
            _at = at;
            StandOn(surface);
        }
        if (!_hasDestination || !_accepted || !_onMesh)
        {
            return;
        }
        if (HasPath && !_arrived)
        {
            _pathPending = true;
            if (!QueuedUrgent && !QueuedRefresh)
            {
                QueuedRefresh = true;
                _navigation!.Agents.RequestPath(this, refresh: true);
            }
        }
        else if (!HasPath && !_pathPending)
        {
            Accept(force: true); // it stood with no way there: there may be one now
        }
    }

    /// <summary>Stands the agent on the mesh point nearest <paramref name="world"/>; false (off the mesh) when there is none.</summary>
    private bool Relocate(Vector3 world)
    {
        var navigation = _navigation!;
        if (!navigation.Nearest(AgentTypeID, world, float.PositiveInfinity, AreaMask, out var data, out var at, out var point))
        {
            Data = null;
            StandOn(null);
            _onMesh = false;
            _at = NavLocation.None;
            _accepted = false;
            ClearPath();
            return false;
        }
        if (Data != data)
        {
            ClearPath();
        }
        Data = data;
        StandOn(data!.Surface);
        _meshSwapped = false;
        _at = at;
        _local = data.ToLocal(point);
        _world = point;
        _onMesh = true;
        return true;
    }

    /// <summary>Takes the requested destination onto the mesh and, when it is new, asks for a path to it.</summary>
    private bool Accept(bool force)
    {
        var data = Data!;
        var surface = _surface!;
        if (!surface.Closest(data.ToLocal(_requested), float.PositiveInfinity, AreaMask, out var goalAt, out var goalLocal))
        {
            _accepted = false;
            ClearPath();
            return false;
        }
        var acceptedWorld = data.ToWorld(goalLocal);
        if (!force && _accepted && acceptedWorld == _acceptedWorld && _pathSurface == surface && (HasPath || _pathPending))
        {
            return true; // the same destination again: the path in hand still leads there
        }
        _accepted = true;
        _acceptedWorld = acceptedWorld;
        _goalAt = goalAt;
        _goalLocal = goalLocal;
        _goalSurface = surface;
        _arrived = false;
        if (surface.Rects[surface.CellRect[goalAt.Cell]].Component != surface.Rects[surface.CellRect[_at.Cell]].Component)
        {
            // No way there at all: said at once, without a search.
            ClearPath();
            _pathSurface = surface;
            return true;
        }
        _pathPending = true;
        if (!QueuedUrgent)
        {
            QueuedUrgent = true;
            _navigation!.Agents.RequestPath(this, refresh: false);
        }
        WakeUp();
        return true;
    }

    private void ClearPath()
    {
        _path.Clear();
        _pathPending = false;
        _corner = 0;
        _arrived = false;
    }

    /// <summary>Finds the path the agent asked for (the roster's queue calls it); false when there was nothing to find.</summary>
    internal bool FindQueuedPath()
    {
        if (!_pathPending)
        {
            return false;
        }
        if (!EnsureOnMesh() || !_accepted)
        {
            _pathPending = false;
            return false;
        }
        _pathPending = false;
        var data = Data!;
        var surface = _surface!;
        if (_goalSurface != surface)
        {
            // The mesh was rebuilt since the destination was taken: take it again on this one.
            if (!surface.Closest(data.ToLocal(_requested), float.PositiveInfinity, AreaMask, out _goalAt, out _goalLocal))
            {
                _accepted = false;
                ClearPath();
                return true;
            }
            _acceptedWorld = data.ToWorld(_goalLocal);
            _goalSurface = surface;
        }
        surface.FindPath(_at, _local, _goalAt, _goalLocal, AreaMask, _navigation!.AreaCosts, _path);
        _pathSurface = surface;
        _corner = Math.Min(1, _path.CornerCount - 1);
        _arrived = false;
        MeasurePath();
        WakeUp();
        return true;
    }

    /// <summary>The length of the path from each corner to its end, so the distance left costs nothing to read.</summary>
    private void MeasurePath()
    {
        var corners = _path.Corners;
        NavSurface.Grow(ref _remainingAfter, corners.Length);
        var sum = 0f;
        for (var i = corners.Length - 1; i >= 0; i--)
        {
            _remainingAfter[i] = sum;
            if (i > 0)
            {
                sum += FlatDistance(corners[i - 1], corners[i]);
            }
        }
    }

    private void WriteTransform()
    {
        if (!UpdatePosition || Data == null)
        {
            return;
        }
        _writing = true;
        Transform.Position = _world + new Vector3(0f, BaseOffset, 0f);
        _ = Transform.Position;
        _writing = false;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
