using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The program run in this process, its output and error text captured; a scratch folder for its files.</summary>
internal sealed class ProgramRun : IDisposable
{
    public ProgramRun()
    {
        Root = Path.Combine(Path.GetTempPath(), "orebound-startup-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    /// <summary>A scratch folder, removed at the end.</summary>
    public string Root { get; }

    public string DataDir => Path.Combine(Root, "data");

    /// <summary>The repository's content folder.</summary>
    public static string RepositoryContent => ContentLoader.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The repository's content folder was not found.");

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameProgram.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A copy of the repository's content in the scratch folder, to spoil.</summary>
    public string CopyOfContent()
    {
        var copy = Path.Combine(Root, "content");
        foreach (var file in Directory.EnumerateFiles(RepositoryContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(RepositoryContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>Every file under the data folder with its bytes, to compare before and after a run.</summary>
    public Dictionary<string, byte[]> DataFiles()
        => Directory.Exists(DataDir)
            ? Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(DataDir, f), File.ReadAllBytes)
            : new Dictionary<string, byte[]>();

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
