using System.Runtime.InteropServices;

namespace Orebound.Desktop.Tests.Window;

/// <summary>Idle clients of a display, connected until disposed: enough of them fill the server's client table.</summary>
internal sealed class HeldConnections : IDisposable
{
    private readonly List<nint> _connections = new();

    /// <summary>Connects to <paramref name="display"/> until the server refuses (at most <paramref name="limit"/> connections).</summary>
    public static HeldConnections UntilRefused(VirtualDisplay display, int limit)
    {
        var held = new HeldConnections();
        for (var i = 0; i < limit; i++)
        {
            var connection = xcb_connect(display.Name, 0);
            if (xcb_connection_has_error(connection) != 0)
            {
                xcb_disconnect(connection);
                return held;
            }
            held._connections.Add(connection);
        }
        throw new InvalidOperationException($"{display.Name} took {limit} clients and did not refuse one.");
    }

    public int Count => _connections.Count;

    public void Dispose()
    {
        foreach (var c in _connections)
        {
            xcb_disconnect(c);
        }
        _connections.Clear();
    }

    [DllImport("libxcb.so.1")]
    private static extern nint xcb_connect([MarshalAs(UnmanagedType.LPUTF8Str)] string display, nint screen);

    [DllImport("libxcb.so.1")]
    private static extern int xcb_connection_has_error(nint connection);

    [DllImport("libxcb.so.1")]
    private static extern void xcb_disconnect(nint connection);
}
