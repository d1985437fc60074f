using System.Diagnostics;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// A private X server (Xvfb) for the window tests, on a display number it picks itself. Installs Xvfb, Mesa's
/// software OpenGL and xdotool first when they are missing (scripts/ensure-xvfb.sh).
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<string> Installed = new(EnsureInstalled);
    private readonly Process _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Name = display;
    }

    /// <summary>The DISPLAY value, such as ":93".</summary>
    public string Name { get; }

    public const int Width = 1280;
    public const int Height = 720;

    public static VirtualDisplay Start() => Start(Width, Height);

    /// <summary>A display whose screen is <paramref name="width"/> × <paramref name="height"/> (a large window needs a large screen).</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        _ = Installed.Value;
        // A server that ends right after it came up (another test's server held its number for a moment) is replaced.
        for (var attempt = 1; ; attempt++)
        {
            var display = TryStart(width, height);
            if (display.WaitUntilAnswering(TimeSpan.FromSeconds(10)) && !display._server.HasExited)
            {
                return display;
            }
            display.Dispose();
            if (attempt == 3)
            {
                throw new InvalidOperationException($"Xvfb on {display.Name} did not stay up.");
            }
        }
    }

    private static VirtualDisplay TryStart(int width, int height)
    {
        // A number of our own, well above the few that scripts on a shared machine start their servers on (and clear
        // the locks of): a server taken from under a test by someone else's clean-up looks like a window that cannot open.
        var number = FreeDisplayNumber();
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return new VirtualDisplay(server, $":{number}");
    }

    private static int FreeDisplayNumber()
    {
        for (var tries = 0; tries < 200; tries++)
        {
            var number = Random.Shared.Next(300, 5000);
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return number;
            }
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    // A display number freed by a server that just ended can be reported before the new server takes clients;
    // the program must not try to open the window before then.
    private bool WaitUntilAnswering(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !_server.HasExited)
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["DISPLAY"] = Name;
            info.ArgumentList.Add("getdisplaygeometry");
            using var probe = Process.Start(info)!;
            probe.WaitForExit();
            if (probe.ExitCode == 0)
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Runs xdotool on this display and returns its output.</summary>
    public string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Name;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} hung.");
        }
        if (p.ExitCode != 0 && args[0] != "search")
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        }
        return output.Trim();
    }

    /// <summary>
    /// A click at window pixel (<paramref name="x"/>, <paramref name="y"/>), the button held for
    /// <paramref name="holdMilliseconds"/>; 0 presses and releases at once, as a fast click or a touchpad tap does,
    /// so both usually fall between two frames.
    /// </summary>
    public void Click(string window, float x, float y, int holdMilliseconds = 200)
    {
        XDoTool("mousemove", "--window", window, ((int)MathF.Round(x)).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)MathF.Round(y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        if (holdMilliseconds <= 0)
        {
            XDoTool("click", "1");
            return;
        }
        XDoTool("mousedown", "1");
        Thread.Sleep(holdMilliseconds);
        XDoTool("mouseup", "1");
    }

    /// <summary>The id of the first window whose title contains <paramref name="title"/>, waiting for it to appear.</summary>
    public string WaitForWindow(string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var found = XDoTool("search", "--name", title);
            if (found.Length > 0)
            {
                return found.Split('\n')[0].Trim();
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window titled '{title}' appeared.");
    }

    private static string EnsureInstalled()
    {
        var script = Path.Combine(RepositoryRoot(), "scripts", "ensure-xvfb.sh");
        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(script);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("bash did not start.");
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{script} failed ({p.ExitCode}): {output}");
        }
        return output;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orebound.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Orebound.slnx) was not found above the test folder.");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
