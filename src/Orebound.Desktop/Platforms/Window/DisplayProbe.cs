using System.Runtime.InteropServices;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Checks that a window can be opened before Raylib tries, and stays connected to the display until the window has
/// its own connection. Raylib carries on after a failed start and crashes in its first OpenGL call, so a missing
/// display must be caught here and reported as a plain error.
/// </summary>
/// <remarks>
/// An X server resets when its last client leaves, and drops the connections it accepted but had not yet answered
/// (Xvfb does unless started with -noreset). A probe that connected and left just before the window library connects
/// was often that last client, and its leaving took the window's connection with it. Staying connected means the
/// server cannot reset under the window's start. A connection refused in the middle of someone else's reset is
/// tried again a few times.
/// </remarks>
internal sealed unsafe class DisplayProbe : IDisposable
{
    /// <summary>Waits before each further try: a server in the middle of a reset answers again within milliseconds.</summary>
    public static readonly int[] RetryMilliseconds = [100, 250, 500];

    private readonly nint _xcb;
    private readonly delegate* unmanaged<nint, void> _disconnect;
    private nint _connection;

    private DisplayProbe(nint xcb, delegate* unmanaged<nint, void> disconnect, nint connection)
    {
        _xcb = xcb;
        _disconnect = disconnect;
        _connection = connection;
    }

    /// <summary>Connects to the display and stays connected until disposed; null, with the reason, where no window can open.</summary>
    public static DisplayProbe? Connect(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return new DisplayProbe(0, null, 0);
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display: DISPLAY is not set (run under an X server, or xvfb-run)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "no OpenGL: libGL.so.1 is not installed (Debian: libgl1 and libgl1-mesa-dri)";
            return null;
        }
        NativeLibrary.Free(gl);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "no display: libX11 is not installed";
            return null;
        }
        NativeLibrary.Free(x11);
        // Through XCB, which says nothing on the terminal when it is refused (Xlib would, at every try).
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb))
        {
            problem = "no display: libxcb is not installed";
            return null;
        }
        var connect = (delegate* unmanaged<byte*, int*, nint>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var hasError = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var disconnect = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
        var connection = connect(null, null);
        for (var i = 0; hasError(connection) != 0 && i < RetryMilliseconds.Length; i++)
        {
            disconnect(connection);
            Thread.Sleep(RetryMilliseconds[i]);
            connection = connect(null, null);
        }
        if (hasError(connection) != 0)
        {
            disconnect(connection);
            NativeLibrary.Free(xcb);
            problem = $"no display: cannot connect to X server {name}";
            return null;
        }
        return new DisplayProbe(xcb, disconnect, connection);
    }

    /// <summary>Leaves the display (once the window has its own connection, or has failed to get one).</summary>
    public void Dispose()
    {
        if (_connection == 0)
        {
            return;
        }
        _disconnect(_connection);
        _connection = 0;
        NativeLibrary.Free(_xcb);
    }
}
