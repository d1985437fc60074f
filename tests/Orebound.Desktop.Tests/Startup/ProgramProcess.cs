using System.Diagnostics;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The real program run as its own process without a display, to its end (or its kill), its output collected.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int Code, string Output);

    /// <param name="program">The orebound.dll to run; by default the one beside the tests.</param>
    public static Result Run(string[] args, string? program = null, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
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
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"orebound {string.Join(' ', args)} did not end within a minute.");
        }
        return new Result(process.ExitCode, output.Result + error.Result);
    }
}
