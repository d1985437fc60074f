using System.Runtime.InteropServices;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib carries on after a failed start and crashes in
/// its first OpenGL call, so a missing display must be caught here and reported as a plain error.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no display: DISPLAY is not set (run under an X server, or xvfb-run)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "no display: libX11 is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(null);
            if (display == 0)
            {
                problem = $"no display: cannot connect to X server {Environment.GetEnvironmentVariable("DISPLAY")}";
                return false;
            }
            close(display);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "no OpenGL: libGL.so.1 is not installed (Debian: libgl1 and libgl1-mesa-dri)";
            return false;
        }
        NativeLibrary.Free(gl);
        return true;
    }
}
