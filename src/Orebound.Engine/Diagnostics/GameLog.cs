using Orebound.Engine.Persistence;

namespace Orebound.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: every line is kept in memory (tests read <see cref="Entries"/>), written to the console
/// when asked, and to "orebound.log" in the data directory (the previous run's log is kept as "orebound.prev.log").
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "orebound.log";
    public const string PreviousFileName = "orebound.prev.log";
    private const int MaxKeptEntries = 100_000;

    private readonly List<LogEntry> _entries = new();
    private readonly bool _toConsole;
    private StreamWriter? _file;

    public GameLog(bool toConsole, DataDirectory? fileDirectory)
    {
        _toConsole = toConsole;
        if (fileDirectory != null)
        {
            OpenFile(fileDirectory);
        }
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Where the log file is written, if anywhere.</summary>
    public string? FilePath { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The messages logged so far, in order, at every level.</summary>
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    /// <summary>
    /// Logs one line. Every message is escaped here (<see cref="Printable.EscapeLine"/>), so no text from outside
    /// that a message carries (a name from a file, an argument) can break the line or forge another.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        message = Printable.EscapeLine(message);
        // The save's background writer may say something beside the main thread: one line at a time.
        lock (_entries)
        {
            WriteLine(level, message);
        }
    }

    private void WriteLine(LogLevel level, string message)
    {
        if (_entries.Count >= MaxKeptEntries)
        {
            _entries.RemoveRange(0, MaxKeptEntries / 2);
        }
        _entries.Add(new LogEntry(level, message));
        var line = level == LogLevel.Info ? message : $"[{level}] {message}";
        if (_toConsole)
        {
#pragma warning disable RS0030 // the log is where the game's lines reach the console
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                Console.WriteLine(line);
            }
#pragma warning restore RS0030
        }
        if (_file != null)
        {
            try
            {
                _file.WriteLine(line);
            }
            catch (IOException)
            {
                _file = null; // a full disk must not stop the game
            }
        }
    }

    private void OpenFile(DataDirectory dir)
    {
        try
        {
            Directory.CreateDirectory(dir.Root);
            var path = dir.PathOf(FileName);
            // Whatever is there (a link too, even one to nothing) moves aside; the new log is made afresh, never
            // opened through a link planted in its place.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
            {
                File.Move(path, dir.PathOf(PreviousFileName), overwrite: true);
            }
            _file = new StreamWriter(PlainFile.CreateNew(path)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write(LogLevel.Warning, $"No log file: {e.Message}");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
