using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Xlib ends the program with exit 1 when the connection to the display breaks (the X server ended, the display went
/// away), whatever the program was doing. While the window lives, that break goes to the caller's handler instead,
/// which says so and ends the program with the code of a missing display. Only on Linux, where the window is an X one.
/// </summary>
internal static unsafe class DisplayLossHandler
{
    private static nint _x11;
    private static delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint> _setHandler;
    private static Action? _lost;

    /// <summary>From now on a broken display connection calls <paramref name="lost"/>, which must not return.</summary>
    public static void Install(Action lost)
    {
        if (_x11 != 0 || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out _x11))
        {
            return;
        }
        _lost = lost;
        _setHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint>)NativeLibrary.GetExport(_x11, "XSetIOErrorHandler");
        _setHandler(&OnConnectionBroken);
    }

    /// <summary>Gives Xlib its own handler back.</summary>
    public static void Uninstall()
    {
        if (_x11 == 0)
        {
            return;
        }
        _setHandler(null);
        _lost = null;
        NativeLibrary.Free(_x11);
        _x11 = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionBroken(nint display)
    {
        _lost?.Invoke();
        return 0; // Xlib exits by itself once this returns
    }
}
