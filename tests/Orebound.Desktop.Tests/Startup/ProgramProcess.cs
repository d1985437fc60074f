using System.Diagnostics;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The real program run as its own process without a display, to its end (or its kill), its output collected.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int Code, string Output);

    /// <summary>
    /// Runs the program until it prints a line <paramref name="seen"/> accepts, lets it run <paramref name="after"/>
    /// more, and kills it (SIGKILL, as a flat battery or the system would); fails if it ends or stays silent first.
    /// </summary>
    public static Result RunAndKill(string[] args, Func<string, bool> seen, TimeSpan after)
    {
        using var process = new Process { StartInfo = StartInfo(args, null, null, null) };
        var output = new System.Text.StringBuilder();
        using var found = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (seen(e.Data))
            {
                found.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!found.Wait(TimeSpan.FromSeconds(60)) || process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"orebound {string.Join(' ', args)} ended or waited a minute before the line looked for:\n{output}");
        }
        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        lock (output)
        {
            return new Result(process.ExitCode, output.ToString());
        }
    }

    /// <param name="program">The orebound.dll to run; by default the one beside the tests.</param>
    public static Result Run(string[] args, string? program = null, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Process.Start(StartInfo(args, program, workingDirectory, environment)) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"orebound {string.Join(' ', args)} did not end within a minute.");
        }
        return new Result(process.ExitCode, output.Result + error.Result);
    }

    private static ProcessStartInfo StartInfo(string[] args, string? program, string? workingDirectory, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        info.Environment.Remove("DISPLAY");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }
        info.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "orebound.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }
}
