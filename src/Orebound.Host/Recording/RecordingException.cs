using Orebound.Engine.Diagnostics;

namespace Orebound.Host.Recording;

/// <summary>A recording that cannot be replayed: damaged, cut short, foreign or of another format version. The message says where and what.</summary>
internal sealed class RecordingException : Exception
{
    public RecordingException(string message)
        : base(message)
    {
    }

    public RecordingException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>"FILE, offset N: what is wrong", the one line a damaged recording gets.</summary>
    public static RecordingException At(string path, long offset, string problem)
        => new($"{Printable.Escape(path)}, offset {offset}: {problem}");
}
