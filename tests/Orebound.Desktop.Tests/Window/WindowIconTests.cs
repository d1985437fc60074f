using System.Diagnostics;
using System.Globalization;
using Orebound.Desktop.Platforms.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The window as the desktop shows it: its title, and the game's icon in the title bar and the task bar.</summary>
public class WindowIconTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_window_is_titled_Orebound_and_carries_the_games_icon()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir));
        var window = Fixtures.WaitForNewGame(display, game, Patience);

        Assert.Equal("Orebound", display.XDoTool("getwindowname", window).Trim());
        // The icon as the window manager reads it: width, height, then the pixels (ARGB) row by row.
        var icon = XProp(display, window, "_NET_WM_ICON", 2 + 256 * 192 + 142);
        Assert.Equal(256u, icon[0]);
        Assert.Equal(256u, icon[1]);
        // The tile's dark blue in the upper left, the gold nugget's yellow low in the middle.
        var tile = icon[2 + 40 * 256 + 40];
        Assert.Equal(0xff2a2f3au, tile);
        var middle = icon[2 + 192 * 256 + 141];
        Assert.True((middle >> 16 & 0xff) > 200 && (middle >> 8 & 0xff) > 150 && (middle & 0xff) < 140, $"the nugget's gold: {middle:x8}");
        Assert.NotNull(WindowIcon.Bytes());
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    private static uint[] XProp(VirtualDisplay display, string window, string property, int count)
    {
        var info = new ProcessStartInfo("xprop", ["-id", window, "-f", property, "32x", "-len", (8 * count).ToString(CultureInfo.InvariantCulture), "-notype", property])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display.Name;
        using var xprop = Process.Start(info)!;
        var text = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        var values = text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..];
        return values.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.StartsWith("0x", StringComparison.Ordinal) ? Convert.ToUInt32(v[2..], 16) : uint.Parse(v, CultureInfo.InvariantCulture))
            .ToArray();
    }
}
