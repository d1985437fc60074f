using Game;
using Orebound.Engine.Content;

namespace Game.AdsSystem;

/// <summary>
/// What the content check holds a rewarded pad's words to: its formats take the one value they are given, and the
/// words over the pad ("Watch: +20 gold") fit its label for every reward it can give.
/// </summary>
public static class PadRules
{
    /// <summary>The pad's label holds about this many characters of its font.</summary>
    public const int MostLabelCharacters = 26;

    public static void Check(AdsRewardButton pad, string rewardFormat, IEnumerable<string> rewards, ContentRuleReport report)
    {
        if (!TextFormat.Formats(pad.LabelFormat, 1))
        {
            report.Fault("LabelFormat", $"\"{pad.LabelFormat}\" does not format: it may use {{0}} (the reward), and a brace is written {{{{ or }}}}");
            return;
        }
        if (!TextFormat.Formats(rewardFormat, 1))
        {
            report.Fault("RewardFormat", $"\"{rewardFormat}\" does not format: it may use {{0}}, and a brace is written {{{{ or }}}}");
            return;
        }
        if (pad.Label == null)
        {
            return;
        }
        foreach (var reward in rewards)
        {
            var words = TextFormat.Safe(pad.LabelFormat, reward);
            if (words.Length > MostLabelCharacters)
            {
                report.Fault("LabelFormat", $"\"{words}\" is {words.Length} characters; the pad's label holds {MostLabelCharacters}");
                return;
            }
        }
    }
}
