using System.Collections;

namespace Orebound.Engine.Routines;

/// <summary>
/// A routine body made once and run again and again (on a handle from <see cref="Component.ReserveRoutine"/>, with
/// <see cref="Component.RestartRoutine"/>): an optional first wait, then passes with a wait after each, until a pass
/// returns false. A component that shows a bar for two seconds after every blow, or a loop restarted at every
/// activation, then allocates nothing per run.
/// </summary>
/// <example>
/// <code>
/// _hide = new PassRoutine(() => { bar.SetActive(false); return false; });
/// _run = RestartRoutine(_run, _hide.Arm(first: showingTime));   // wait, then one pass that ends it
/// </code>
/// </example>
public sealed class PassRoutine : IEnumerator
{
    private readonly Func<bool> _pass;
    private Wait? _first;
    private Wait? _between;
    private bool _firstPending;

    /// <param name="pass">One pass of the routine; false ends the routine (no wait follows it).</param>
    public PassRoutine(Func<bool> pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _pass = pass;
    }

    public object? Current { get; private set; }

    /// <summary>
    /// Ready for a new run: <paramref name="first"/> (if any) before the first pass, <paramref name="between"/> after
    /// each pass that goes on (none: one frame).
    /// </summary>
    public PassRoutine Arm(Wait? first = null, Wait? between = null)
    {
        _first = first;
        _between = between;
        _firstPending = true;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_firstPending)
        {
            _firstPending = false;
            if (_first != null)
            {
                Current = _first;
                return true;
            }
        }
        if (!_pass())
        {
            Current = null;
            return false;
        }
        Current = _between;
        return true;
    }

    public void Reset() => _firstPending = true;
}
