using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// Hears every press and release of the left mouse button as it happens, not only the button's state once a
/// frame: a fast click, a touchpad tap or a touch screen's tap often goes down and up between two frames, and the
/// state alone then shows nothing. Raylib reads the window system's events in a callback of its windowing library
/// and keeps no queue of them; this puts a callback in front of Raylib's that notes each change and then passes it
/// on, so Raylib keeps working as before.
/// </summary>
/// <remarks>
/// The windowing library is built into Raylib's native library and not exported, so the callback slot is found in
/// the window's record by the pattern Raylib's set-up leaves there (which callbacks it sets and which it leaves
/// empty). Where the pattern is not found exactly once, nothing is changed and the mouse is read by its state.
/// </remarks>
internal static unsafe class MouseButtonHook
{
    public const int Capacity = 64;

    // Raylib sets these callbacks of the window's list and leaves the others empty; the mouse button's is slot 9.
    private static readonly bool?[] Pattern =
    [
        true, true, false, false, true, true, true, false, null, true, true, true, true, true, true, false, true,
    ];
    private const int MouseButtonSlot = 9;
    private const int SearchBytes = 16384;

    private static readonly (bool Down, Vector2 Position)[] Events = new (bool, Vector2)[Capacity];
    private static nint* _slot;
    private static nint _raylibCallback;
    private static int _count;

    public static bool IsInstalled => _slot != null;

    /// <summary>Puts the callback in front of Raylib's for the open window; false when the window's record does not show the expected pattern.</summary>
    public static bool Install()
    {
        if (IsInstalled || !OperatingSystem.IsLinux())
        {
            return IsInstalled;
        }
        var window = (nint*)Raylib.GetWindowHandle();
        if (window == null || !TryFindRaylibCode(out var start, out var end))
        {
            return false;
        }
        nint* found = null;
        var slots = SearchBytes / sizeof(nint);
        for (var i = 0; i + Pattern.Length <= slots; i++)
        {
            if (Matches(window + i, start, end))
            {
                if (found != null)
                {
                    return false; // two places look alike: touch neither
                }
                found = window + i + MouseButtonSlot;
            }
        }
        if (found == null)
        {
            return false;
        }
        _raylibCallback = *found;
        _count = 0;
        *found = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        _slot = found;
        return true;
    }

    /// <summary>Gives Raylib its own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_slot != null)
        {
            *_slot = _raylibCallback;
            _slot = null;
        }
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, oldest first, where each happened.</summary>
    public static int Drain(Span<(bool Down, Vector2 Position)> into)
    {
        var n = Math.Min(_count, into.Length);
        Events.AsSpan(0, n).CopyTo(into);
        _count = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Raylib's own step first: it moves the state the rest of the frame reads.
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_raylibCallback)(window, button, action, mods);
        if (button != (int)MouseButton.Left || action > 1 || _count >= Capacity)
        {
            return;
        }
        Events[_count++] = (action == 1, Raylib.GetMousePosition());
    }

    private static bool Matches(nint* slots, nint start, nint end)
    {
        for (var k = 0; k < Pattern.Length; k++)
        {
            if (Pattern[k] is not { } set)
            {
                continue;
            }
            var value = slots[k];
            var inRaylib = value >= start && value < end;
            if (set ? !inRaylib : value != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Where Raylib's native code lies in memory (its executable mappings).</summary>
    private static bool TryFindRaylibCode(out nint start, out nint end)
    {
        start = nint.MaxValue;
        end = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "7f12a000-7f12b000 r-xp 00000000 08:01 1234  /path/libraylib.so"
                if (!line.Contains("libraylib", StringComparison.Ordinal))
                {
                    continue;
                }
                var parts = line.Split(' ', 3);
                if (parts.Length < 2 || !parts[1].Contains('x', StringComparison.Ordinal))
                {
                    continue;
                }
                var range = parts[0].Split('-');
                start = Math.Min(start, (nint)Convert.ToInt64(range[0], 16));
                end = Math.Max(end, (nint)Convert.ToInt64(range[1], 16));
            }
        }
        catch (IOException)
        {
            return false;
        }
        return end > start;
    }
}
