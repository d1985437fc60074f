/*
 * The test runs a short game on a display, ends that display, and checks the lock and socket paths
 * built from its number.
 */
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The window tests' displays end as their owner ends them: nothing of theirs stays in /tmp.</summary>
public class VirtualDisplayTests
{
    [Fact]
    public void A_window_tests_display_leaves_no_lock_or_socket_when_it_ends()
    {
        using var display = VirtualDisplay.Start();
        var lockFile = $"/tmp/.X{display.Number}-lock";
        var socket = $"/tmp/.X11-unix/X{display.Number}";
        // Seeing the socket now proves the path is right, so its absence later means something.
        Assert.True(File.Exists(socket), $"{display.Name} has its socket while it runs");
        using (var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, Fixtures.TempDir(), "--frames", "2")))
        {
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        // The checks need the server ended first; the second Dispose from using returns at once.
        display.Dispose();
        Assert.False(File.Exists(lockFile), $"{lockFile} is left behind");
        Assert.False(File.Exists(socket), $"{socket} is left behind");
    }
}
