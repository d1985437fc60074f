using System.Diagnostics;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The program run as its own process on a virtual display, its output collected line by line.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// The output handlers add to this on other threads while the test reads, so both sides lock
    /// it. The two streams share it in order of arrival.
    /// </summary>
    private readonly List<string> _lines = new();

    private GameProcess(Process process)
    {
        _process = process;
        // Handlers are attached before reading begins, so that no early line is missed.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(VirtualDisplay display, params string[] args) => Start(display.Name, args);

    public static GameProcess Start(string displayName, params string[] args) => Start(displayName, new Dictionary<string, string>(), args);

    /// <summary>The program with extra environment variables (a home folder with its own sound settings, say).</summary>
    public static GameProcess Start(VirtualDisplay display, IReadOnlyDictionary<string, string> environment, params string[] args)
        => Start(display.Name, environment, args);

    /// <summary>The program started from <paramref name="workingDirectory"/>, as a player starts it from a folder of theirs.</summary>
    public static GameProcess StartIn(VirtualDisplay display, string workingDirectory, params string[] args)
        => Start(display.Name, new Dictionary<string, string>(), args, workingDirectory);

    /// <summary>The program with no display at all (a headless run), started from the temporary folder.</summary>
    public static GameProcess StartHeadless(params string[] args) => Start(null, new Dictionary<string, string>(), args, Path.GetTempPath());

    private static GameProcess Start(string? displayName, IReadOnlyDictionary<string, string> environment, string[] args, string? workingDirectory = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "orebound.dll");
        // A test run started under nohup (or from a background job) hands its children ignored SIGHUP or SIGINT, and a
        // program keeps a signal ignored that it was started ignoring: the close-by-signal tests would wait forever.
        // GNU env puts them back to their defaults before it becomes the game (the process id stays the game's).
        var info = new ProcessStartInfo(EnvResetsSignals ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        if (displayName == null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = displayName;
        }
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        if (EnvResetsSignals)
        {
            info.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The program did not start."));
    }

    private static readonly bool EnvResetsSignals = ProbeEnvDefaultSignal();

    private static bool ProbeEnvDefaultSignal()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP", "true"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            });
            if (probe == null)
            {
                return false;
            }
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy, so a caller can go through it while new lines are still being added.
                return _lines.ToArray();
            }
        }
    }

    public string Output => string.Join('\n', Lines);

    public void WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        if (!TryWaitForLine(match, timeout))
        {
            throw new TimeoutException($"The expected line did not come. Output so far:\n{Output}");
        }
    }

    /// <summary>Waits until a line holds <paramref name="text"/>; false when the program ended or the time ran out first.</summary>
    public bool TryWaitForLine(string text, TimeSpan timeout) => TryWaitForLine(line => line.Contains(text, StringComparison.Ordinal), timeout);

    private bool TryWaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !_process.HasExited)
        {
            if (Lines.Any(match))
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return Lines.Any(match);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        // The wait with a timeout can return before the last lines are handed over; the one
        // without waits for both streams to end.
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException($"The program did not end. Output so far:\n{Output}");
        }
        _process.WaitForExit(); // drains the output
        return _process.ExitCode;
    }

    /// <summary>Sends a signal and waits a minute at most for the end; the exit code (a kill by signal: 128 + its number).</summary>
    public int SignalAndWait(string name)
    {
        Signal(name);
        return WaitForExit(TimeSpan.FromMinutes(1));
    }

    /// <summary>Sends a signal by name ("TERM", "INT"), as `kill` or Ctrl+C in the terminal would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [$"-{name}", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        // Waits for the kill command only; the game may still be closing, so callers follow with
        // WaitForExit.
        kill.WaitForExit();
    }

    private void Add(string? line)
    {
        // A null marks the end of a stream and is not a line.
        if (line == null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    public void Dispose()
    {
        try
        {
            // Still running when a test failed before its own wait; the process's children are
            // killed with it.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
