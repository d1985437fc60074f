/*
 * Launches the game's dll under dotnet as a child process that a test can watch and signal while
 * it is still going. Start builds the command line, and the constructor begins asynchronous reads
 * of both redirected pipes, whose callbacks append to one list. Output and WaitForLine read that
 * list under the same lock. Dispose kills a child that is still running, so a failed test leaves
 * none behind.
 */
using System.Diagnostics;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The real program started headless as its own process and left running, its lines collected as they come.</summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private RunningProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static RunningProgram Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The child inherits the test runner's environment; without DISPLAY it finds no X display
        // there, even on a desktop machine.
        info.Environment.Remove("DISPLAY");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "orebound.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return new RunningProgram(Process.Start(info) ?? throw new InvalidOperationException("The program did not start."));
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            // The read callbacks run on other threads, and joining while one of them adds a line
            // would throw.
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    /// <summary>Waits until a line holds <paramref name="text"/>; false when the program ended or the time ran out first.</summary>
    public bool WaitForLine(string text, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (_process.HasExited)
            {
                // A line may have come in between the look above and the exit check, so the text
                // gets one last look.
                return Output.Contains(text, StringComparison.Ordinal);
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal ("TERM", "KILL") and waits for the end; the exit code (a kill by signal: 128 + its number).</summary>
    public int Signal(string signal)
    {
        using (var kill = Process.Start("kill", new[] { "-" + signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
        {
            kill.WaitForExit();
        }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within a minute of SIG{signal}");
        }
        // The timed wait returns without waiting for the redirected output to drain; this one
        // does, so Output is complete once the exit code is returned.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private void Add(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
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
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
