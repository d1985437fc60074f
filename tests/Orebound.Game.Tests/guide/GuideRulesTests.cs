/*
 * Breaks one piece of text in a temporary copy of the content folder, runs the content check over
 * the copy and compares the reported fault with the expected one. The theory takes its damages
 * from Faults, and ContentCopy does the copying, replacing and checking. The last test checks an
 * untouched copy, which is what lets the theory put its single fault down to the damage alone.
 */
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>The content check holds the guide's goals, the title cards and the rewarded pads' words to what the screen can show.</summary>
public sealed class GuideRulesTests
{
    private const string Level1 = "scenes/Level1.scene.json";
    private const string Level2 = "scenes/Level2.scene.json";

    /// <summary>
    /// The first string must stand in the file exactly once, or ContentCopy.Change throws before
    /// anything is checked. Both texts are raw JSON, so \\n here is the two-character escape in the
    /// file. Overlong words go past the limit in the message: the trade text grows from 31
    /// characters to 51 where 36 fit. The last row damages RewardFormat but expects LabelFormat,
    /// because the reward's words count toward the label's length.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Faults => new()
    {
        // file, what is written, what it becomes, the component's line marker, the field, words of the message
        { Level1, "\"Build the Workshop: {0}/{1} stone\"", "\"Build the Workshop: {2} stone\"", "\"type\": \"LevelGuide\"", "Goals[2].Text", "does not format" },
        { Level1, "\"Build the Workshop: {0}/{1} stone\"", "\"Build the Workshop: {0/{1} stone\"", "\"type\": \"LevelGuide\"", "Goals[2].Text", "a brace is written" },
        { Level1, "\"Sell stone for gold at the post\"", "\"Sell stone for gold at the trading post in the west\"", "\"type\": \"LevelGuide\"", "Goals[1].Text", "the objective line holds 36" },
        { Level1, "\"Text\": \"The gate is open: walk out\", \"Exit\": { \"object\": \"exitGate/Open\", \"component\": \"SceneLoadManager\" },", "\"Text\": \"The gate is open: walk out\",", "\"type\": \"LevelGuide\"", "Goals[0].Exit", "names its exit" },
        { Level1, "\"Buy at the station: {0}\"", "\"Buy at the station: {0} {1}\"", "\"type\": \"LevelGuide\"", "Goals[4].Text", "the step's name" },
        { Level1, "\"Title\": \"Level 1: The first mine\"", "\"Title\": \"Level 1: The first mine of many mines\"", "\"type\": \"LevelTitleCard\"", "Title", "the card's name holds 25" },
        { Level1, "\"Line\": \"Mine rock, carry it to the building sites\\nand", "\"Line\": \"Mine\\nrock, carry it to the building sites\\nand", "\"type\": \"LevelTitleCard\"", "Line", "it holds 2" },
        { Level2, "\"RewardFormat\": \"+{0} gold\"", "\"RewardFormat\": \"+{0} gold and {1}\"", "\"template\": \"RewardPad\"", "RewardFormat", "does not format" },
        { Level2, "\"RewardFormat\": \"+{0} gold\"", "\"RewardFormat\": \"+{0} gold nuggets, shining\"", "\"template\": \"RewardPad\"", "LabelFormat", "the pad's label holds 26" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_one_line_naming_the_file_the_line_the_field_and_what_is_expected(string file, string old, string now, string marker, string field, string words)
    {
        using var content = new ContentCopy();
        content.Change(file, old, now);

        var errors = content.Check();

        // Single also fails on a second fault, so a damage may not set off a follow-up error
        // elsewhere.
        var fault = Assert.Single(errors);
        Assert.Equal(file, fault.File);
        // LineOf finds the marker's first occurrence, so the damaged component has to be the first
        // of its kind in the file.
        Assert.Equal(content.LineOf(file, marker), fault.Line);
        Assert.EndsWith($"> field '{field}'", fault.Where, StringComparison.Ordinal);
        Assert.Contains(words, fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_repository_s_guides_cards_and_pads_keep_the_rules()
    {
        using var content = new ContentCopy();
        Assert.Empty(content.Check());
    }
}
