using System.Diagnostics;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// A private X server (Xvfb) for the window tests, on a display number the server picks itself (-displayfd: it makes
/// no lock file then) and ended with SIGTERM, so it takes its socket with it. Installs Xvfb, Mesa's software OpenGL and xdotool first
/// when they are missing (scripts/ensure-xvfb.sh).
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<string> Installed = new(EnsureInstalled);
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(20);
    private readonly Process _server;
    private readonly List<string> _errors = new();
    private bool _ended;

    private VirtualDisplay(Process server)
    {
        _server = server;
        _server.ErrorDataReceived += (_, e) => AddError(e.Data);
        _server.BeginErrorReadLine();
        // The server writes the number it took on the descriptor given (its standard output) once it takes clients.
        string? line;
        try
        {
            line = _server.StandardOutput.ReadLineAsync().WaitAsync(StartPatience).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            line = $"nothing in {StartPatience.TotalSeconds} s";
        }
        if (!int.TryParse(line, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not say which display it took (it said '{line}'): {string.Join('\n', Errors)}");
        }
        Number = number;
    }

    /// <summary>The display's number: the server's socket is /tmp/.X11-unix/X{Number}.</summary>
    public int Number { get; }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name => $":{Number}";

    public const int Width = 1280;
    public const int Height = 720;

    public static VirtualDisplay Start() => Start(Width, Height);

    /// <summary>A display whose screen is <paramref name="width"/> × <paramref name="height"/> (a large window needs a large screen).</summary>
    public static VirtualDisplay Start(int width, int height) => StartWith(["-screen", "0", $"{width}x{height}x24"]);

    /// <summary>A display of the usual size started with more arguments of the server's own (-maxclients 64, say).</summary>
    public static VirtualDisplay StartWith(params string[] serverArguments)
    {
        _ = Installed.Value;
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var screen = serverArguments.Contains("-screen") ? [] : new[] { "-screen", "0", $"{Width}x{Height}x24" };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp" }.Concat(screen).Concat(serverArguments))
        {
            info.ArgumentList.Add(a);
        }
        return new VirtualDisplay(Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start."));
    }

    private IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToArray();
            }
        }
    }

    private void AddError(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_errors)
        {
            _errors.Add(line);
        }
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

    /// <summary>Kills the server at once (SIGKILL), as a crash would: its lock and socket stay behind.</summary>
    public void Kill()
    {
        _server.Kill();
        _server.WaitForExit();
    }

    /// <summary>Ends the server as its owner would (SIGTERM) and waits for it; SIGKILL only if it does not end.</summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        try
        {
            if (!_server.HasExited)
            {
                _ = Terminate(_server.Id, SignalTerm);
                if (!_server.WaitForExit(10_000))
                {
                    _server.Kill();
                    _server.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private const int SignalTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}
