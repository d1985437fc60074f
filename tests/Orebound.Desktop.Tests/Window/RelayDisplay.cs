using System.Net.Sockets;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// A display number of its own in front of a real X server: each connection a client makes to it is either passed on
/// to the server or refused the way a server in the middle of a reset refuses one (taken, then closed unanswered).
/// For each connection passed on it notes how many earlier ones were still open when it came: a real server resets
/// when its last client leaves, so a connection that found none open could have been dropped.
/// </summary>
internal sealed class RelayDisplay : IDisposable
{
    private const int FirstNumber = 6100;

    private readonly Socket _listener;
    private readonly VirtualDisplay _server;
    private readonly Func<int, bool> _passes;
    private readonly List<Socket> _open = new();
    private readonly List<int> _othersOpen = new();
    private int _connections;

    private RelayDisplay(Socket listener, int number, VirtualDisplay server, Func<int, bool> passes)
    {
        _listener = listener;
        Number = number;
        _server = server;
        _passes = passes;
        _ = AcceptAll();
    }

    /// <summary>
    /// A display in front of <paramref name="server"/> that passes on the connections (numbered from 1) for which
    /// <paramref name="passes"/> says true and refuses the others.
    /// </summary>
    public static RelayDisplay InFrontOf(VirtualDisplay server, Func<int, bool> passes)
    {
        // Clients look for a local display's abstract socket first: a name no other server holds is a free number.
        for (var number = FirstNumber; number < FirstNumber + 1000; number++)
        {
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(AbstractSocket(number));
                listener.Listen(16);
                return new RelayDisplay(listener, number, server, passes);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("No free display number for a relay.");
    }

    public int Number { get; }

    public string Name => $":{Number}";

    /// <summary>Connections made to this display so far, refused ones included.</summary>
    public int Connections
    {
        get
        {
            lock (_open)
            {
                return _connections;
            }
        }
    }

    /// <summary>For each connection passed on, in order, how many earlier connections were open when it came.</summary>
    public IReadOnlyList<int> OthersOpen
    {
        get
        {
            lock (_open)
            {
                return _othersOpen.ToArray();
            }
        }
    }

    private static UnixDomainSocketEndPoint AbstractSocket(int number) => new($"\0/tmp/.X11-unix/X{number}");

    private async Task AcceptAll()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            int index;
            lock (_open)
            {
                index = ++_connections;
                if (_passes(index))
                {
                    // A client that has left shows as readable with nothing to read, however late this loop runs.
                    _othersOpen.Add(_open.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0)));
                    _open.Add(client);
                }
            }
            if (!_passes(index))
            {
                client.Dispose();
                continue;
            }
            _ = Relay(client);
        }
    }

    private async Task Relay(Socket client)
    {
        try
        {
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(AbstractSocket(_server.Number));
            await using var fromClient = new NetworkStream(client, ownsSocket: false);
            await using var toServer = new NetworkStream(server, ownsSocket: false);
            await Task.WhenAny(fromClient.CopyToAsync(toServer), toServer.CopyToAsync(fromClient));
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // either side went: the connection is over
        }
        finally
        {
            lock (_open)
            {
                _open.Remove(client);
            }
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_open)
        {
            foreach (var s in _open)
            {
                s.Dispose();
            }
            _open.Clear();
        }
    }
}
