using System.Net.Sockets;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The window's start on displays that refuse connections, are full or are gone: the program opens its window where
/// it can, and otherwise exits 3 with one message, never by a signal.
/// </summary>
public class WindowStartTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int NoDisplay = 3;
    private const int Starts = 10;

    private static string[] TwoFrames() => Fixtures.YardArgs(Fixtures.Yard, Fixtures.TempDir(), "--frames", "2");

    private static void AssertOneMessage(GameProcess game, string expected)
    {
        var messages = game.Lines.Where(l => l.StartsWith("orebound: ", StringComparison.Ordinal)).ToArray();
        Assert.True(messages.Length == 1 && messages[0].Contains(expected, StringComparison.Ordinal), game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
    }

    [Fact]
    public void A_display_that_takes_the_first_connection_and_refuses_the_window_librarys_exits_3_with_the_reason()
    {
        // As a server at its last free client slot, or one that resets under the start, does to the second connection.
        using var server = VirtualDisplay.Start();
        for (var start = 1; start <= Starts; start++)
        {
            using var relay = RelayDisplay.InFrontOf(server, passes: n => n == 1);
            using var game = GameProcess.Start(relay.Name, TwoFrames());
            var code = game.WaitForExit(Patience);
            Assert.True(code == NoDisplay, $"start {start}: exit {code}\n{game.Output}");
            AssertOneMessage(game, "the window library gave up: GLFW: Failed to initialize GLFW");
            Assert.Equal(2, relay.Connections);
        }
    }

    [Fact]
    public void The_display_always_has_a_client_of_the_game_while_the_window_connects()
    {
        // A server resets when its last client leaves and drops the connections it has not answered yet: the game's
        // own check of the display must not be that last client just as the window library connects.
        using var server = VirtualDisplay.Start();
        using var relay = RelayDisplay.InFrontOf(server, passes: _ => true);
        using var game = GameProcess.Start(relay.Name, TwoFrames());
        Assert.Equal(0, game.WaitForExit(Patience));
        var othersOpen = relay.OthersOpen;
        Assert.True(othersOpen.Count >= 2, $"{othersOpen.Count} connections");
        Assert.All(othersOpen.Skip(1), open => Assert.True(open >= 1, $"a connection found none of the game's open: {string.Join(", ", othersOpen)}"));
    }

    [Fact]
    public void A_display_that_refuses_the_first_connections_of_a_start_still_gets_the_window()
    {
        // Refused as in someone else's server reset, which is over within milliseconds.
        using var server = VirtualDisplay.Start();
        using var relay = RelayDisplay.InFrontOf(server, passes: n => n > 2);
        using var game = GameProcess.Start(relay.Name, TwoFrames());
        var code = game.WaitForExit(Patience);
        Assert.True(code == 0, $"exit {code}\n{game.Output}");
        Assert.Contains(game.Lines, l => l.StartsWith("Window open:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_display_whose_client_table_is_full_exits_3_with_one_message()
    {
        using var server = VirtualDisplay.StartWith("-maxclients", "64");
        using var held = HeldConnections.UntilRefused(server, limit: 64);
        for (var start = 1; start <= Starts; start++)
        {
            using var game = GameProcess.Start(server, TwoFrames());
            var code = game.WaitForExit(Patience);
            Assert.True(code == NoDisplay, $"start {start} of a display holding {held.Count} clients: exit {code}\n{game.Output}");
            AssertOneMessage(game, $"no display: cannot connect to X server {server.Name}");
        }
    }

    [Theory]
    [InlineData(false)] // ended as its owner ends it: its socket gone
    [InlineData(true)] // killed: its socket is left behind with nobody listening
    public void A_display_whose_server_died_exits_3_with_one_message(bool killed)
    {
        using var dead = DeadDisplay(killed);
        var name = $":{dead.Number}";
        var socket = $"/tmp/.X11-unix/X{dead.Number}";
        try
        {
            Assert.Equal(killed, File.Exists(socket));
            for (var start = 1; start <= Starts; start++)
            {
                using var game = GameProcess.Start(name, TwoFrames());
                var code = game.WaitForExit(Patience);
                Assert.True(code == NoDisplay, $"start {start}: exit {code}\n{game.Output}");
                AssertOneMessage(game, $"no display: cannot connect to X server {name}");
            }
        }
        finally
        {
            File.Delete(socket); // the killed server's, since nobody else can have that number yet
        }
    }

    /// <summary>
    /// The number of a server that has ended, held so that no other server on the machine takes it meanwhile (they
    /// pick the lowest free number): a socket bound to the display's name that never listens.
    /// </summary>
    private static NumberHeld DeadDisplay(bool killed)
    {
        for (var attempt = 1; ; attempt++)
        {
            var server = VirtualDisplay.Start();
            var number = server.Number;
            if (killed)
            {
                server.Kill();
            }
            server.Dispose();
            var name = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                name.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
                return new NumberHeld(number, name);
            }
            catch (SocketException) when (attempt < 3)
            {
                name.Dispose(); // another server took the number in that moment
            }
        }
    }

    private sealed record NumberHeld(int Number, Socket Name) : IDisposable
    {
        public void Dispose() => Name.Dispose();
    }

    [Fact]
    public void A_display_that_goes_away_under_the_open_window_ends_the_game_with_exit_3_and_says_so()
    {
        var server = VirtualDisplay.Start();
        var name = server.Name;
        using var game = GameProcess.Start(server, Fixtures.YardArgs(Fixtures.Yard, Fixtures.TempDir()));
        game.WaitForLine(l => l.StartsWith("Window open:", StringComparison.Ordinal), Patience);
        server.Dispose();
        var code = game.WaitForExit(Patience);
        Assert.True(code == NoDisplay, $"exit {code}\n{game.Output}");
        AssertOneMessage(game, $"the display {name} went away");
    }
}
