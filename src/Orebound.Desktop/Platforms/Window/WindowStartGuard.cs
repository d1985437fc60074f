using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Raylib's InitWindow goes on after its platform layer failed to start (no connection to the display, no window, no
/// OpenGL) and dies in its first OpenGL call, so the call never comes back to say so. While the window opens, this
/// hears Raylib's log: the line that says the platform gave up hands the reason to the caller's handler, which must
/// end the program there (it is the last moment before the crash). Raylib's other lines are printed as Raylib prints
/// them once the window is open; a failed start says only the reason, which takes in the window library's last error.
/// </summary>
internal static unsafe class WindowStartGuard
{
    /// <summary>What Raylib's platform layer says just before it gives up on the window.</summary>
    public static readonly string[] GiveUpLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to get primary monitor",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    private const string ErrorLine = "GLFW: Error: ";
    private const string DescriptionMark = "Description: ";

    private static Action<string>? _giveUp;
    private static string? _lastError;
    private static readonly List<string> Held = new();

    /// <summary>
    /// Runs <paramref name="initWindow"/>; should Raylib give up on the window meanwhile, <paramref name="giveUp"/> is
    /// called with the reason and must not return.
    /// </summary>
    public static void Run(Action initWindow, Action<string> giveUp)
    {
        _giveUp = giveUp;
        _lastError = null;
        Held.Clear();
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            initWindow();
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            _giveUp = null;
            foreach (var line in Held)
            {
                Console.Out.WriteLine(line);
            }
            Held.Clear();
        }
    }

    /// <summary>Why the window did not open, from Raylib's give-up line and the window library's last error before it.</summary>
    public static string Reason(string giveUpLine, string? lastError)
        => lastError == null ? $"the window library gave up: {giveUpLine}" : $"the window library gave up: {giveUpLine} ({lastError})";

    /// <summary>The description of a window library error line ("GLFW: Error: 65550 Description: X11: ..."), or null.</summary>
    public static string? ErrorDescription(string line)
    {
        if (!line.StartsWith(ErrorLine, StringComparison.Ordinal))
        {
            return null;
        }
        var at = line.IndexOf(DescriptionMark, StringComparison.Ordinal);
        return at < 0 ? line[ErrorLine.Length..] : line[(at + DescriptionMark.Length)..];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var line = Format(format, args);
        if (Array.IndexOf(GiveUpLines, line) >= 0 && _giveUp is { } giveUp)
        {
            giveUp(Reason(line, _lastError));
            return;
        }
        _lastError = ErrorDescription(line) ?? _lastError;
        Held.Add($"{LevelName(level)}: {line}");
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    // The line with its arguments filled in, through the C library's own formatting (Linux); elsewhere the bare format.
    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new string(format);
        }
        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        var length = vsnprintf(buffer, Size, format, args);
        return length < 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(length, Size - 1));
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
