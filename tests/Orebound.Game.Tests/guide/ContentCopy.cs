using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Game.Tests.guide;

/// <summary>A copy of the repository's content folder in a folder of its own, to change a file of and check.</summary>
internal sealed class ContentCopy : IDisposable
{
    public static readonly ContentTypes GameTypes = ContentTypes.FromAssemblies(new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly });

    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "orebound-content-copy", Guid.NewGuid().ToString("N"));
        var from = ContentLoader.FindFolder(AppContext.BaseDirectory)!;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);

    /// <summary>Replaces the one place <paramref name="old"/> is written in <paramref name="file"/>.</summary>
    public void Change(string file, string old, string now)
    {
        var text = Read(file);
        var at = text.IndexOf(old, StringComparison.Ordinal);
        if (at < 0 || text.IndexOf(old, at + 1, StringComparison.Ordinal) >= 0)
        {
            throw new InvalidOperationException($"{file} does not hold exactly one '{old}'");
        }
        Write(file, text.Replace(old, now, StringComparison.Ordinal));
    }

    /// <summary>The line of <paramref name="file"/> on which <paramref name="text"/> is first written (from 1).</summary>
    public int LineOf(string file, string text)
    {
        var all = Read(file);
        var at = all.IndexOf(text, StringComparison.Ordinal);
        return at < 0 ? 0 : all.AsSpan(0, at).Count('\n') + 1;
    }

    public IReadOnlyList<ContentError> Check() => ContentCheck.Run(Root, GameTypes);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
