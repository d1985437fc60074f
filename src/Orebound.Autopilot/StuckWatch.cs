using System.Numerics;

namespace Orebound.Autopilot;

/// <summary>
/// Notices when pushing the stick gets the miner nowhere: it has not moved <see cref="Progress"/> metres over the
/// ground in <see cref="Patience"/> seconds of game time while pushed. Standing still on purpose never counts.
/// </summary>
internal sealed class StuckWatch
{
    public const float Progress = 0.4f;
    public const double Patience = 1.2;

    private Vector2 _anchor;
    private double _since;
    private bool _pushing;

    /// <summary>Starts watching afresh from where the miner stands.</summary>
    public void Reset(Vector3 position, double time)
    {
        _anchor = new Vector2(position.X, position.Z);
        _since = time;
    }

    /// <summary>One frame: where the miner is, the game time, and whether the stick is pushed. True when stuck.</summary>
    public bool Update(Vector3 position, double time, bool pushing)
    {
        var here = new Vector2(position.X, position.Z);
        if (!pushing || !_pushing || Vector2.Distance(here, _anchor) >= Progress)
        {
            _pushing = pushing;
            _anchor = here;
            _since = time;
            return false;
        }
        if (time - _since < Patience)
        {
            return false;
        }
        _anchor = here;
        _since = time;
        return true;
    }
}
