using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The first start in a window chooses multisampling from its first frames of play and keeps the choice; a later
/// start takes what is kept and measures nothing; a choice the player made in the menu is never measured over.
/// </summary>
public sealed class MultisamplingChoiceWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Fixtures.TempDir();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private GameProcess Play(VirtualDisplay display, int frames)
        => GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, _data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private int? Kept()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        return prefs.RootElement.TryGetProperty("Multisampling", out var samples) ? samples.GetInt32() : null;
    }

    private static bool Measured(GameProcess game) => game.Lines.Any(l => l.StartsWith("Display: ", StringComparison.Ordinal) && l.Contains("multisampling", StringComparison.Ordinal));

    [Fact]
    public void The_first_start_measures_and_keeps_its_choice_and_the_next_start_measures_nothing()
    {
        using var display = VirtualDisplay.Start();
        using (var brief = Play(display, 5))
        {
            Assert.Equal(0, brief.WaitForExit(Patience));
            Assert.False(Measured(brief), brief.Output); // too few frames of play: nothing chosen yet
        }
        Assert.Null(Kept());

        using (var first = Play(display, 80))
        {
            Assert.Equal(0, first.WaitForExit(Patience));
            var said = first.Lines.Single(l => l.StartsWith("Display: ", StringComparison.Ordinal));
            Assert.Equal(said.StartsWith("Display: 4x", StringComparison.Ordinal) ? 4 : 0, Kept());
        }
        var chosen = Kept();

        using var next = Play(display, 80);
        Assert.Equal(0, next.WaitForExit(Patience));
        Assert.False(Measured(next), next.Output);
        Assert.Equal(chosen, Kept());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_choice_kept_in_the_settings_is_not_measured_again(int samples)
    {
        File.WriteAllText(Path.Combine(_data, "prefs.json"), $"{{\n  \"Multisampling\": {samples}\n}}");
        using var display = VirtualDisplay.Start();

        using var game = Play(display, 80);

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.False(Measured(game), game.Output);
        Assert.Equal(samples, Kept());
    }
}
