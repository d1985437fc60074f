using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// A start that opens the first level only to load the saved one (the first level named on the command line; the
/// settings name no usable level, their last good copy names the second) runs as its own process: the first level's
/// saveables say their start states in passing, and none of it may reach the save, which a run that changed nothing
/// leaves byte for byte as it was. With no level named the game starts straight in the saved one instead.
/// </summary>
public sealed class PassedThroughLevelTests : IDisposable
{
    private readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_level_opened_only_to_load_the_saved_one_adds_nothing_to_the_save()
    {
        var saved = ProgramProcess.Run(["--headless", "--frames", "5", "--scene", "1", "--data-dir", _run.DataDir]);
        Assert.True(saved.Code == 0, saved.Output);
        var save = File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data"));
        File.WriteAllText(Path.Combine(_run.DataDir, "prefs.json"), "{\"Scene\": -1}");

        var again = ProgramProcess.Run(["--headless", "--frames", "30", "--scene", "0", "--data-dir", _run.DataDir]);

        Assert.True(again.Code == 0, again.Output);
        Assert.Contains("JUMP TO LAST SCENE", File.ReadAllText(Path.Combine(_run.DataDir, "orebound.log")), StringComparison.Ordinal);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data")));
    }
}
