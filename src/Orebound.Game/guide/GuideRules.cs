/*
 * Checks a level's guide and its title card as authored and reports each breach to the
 * ContentRuleReport under the field it concerns. LevelGuide.CheckRules enters at the guide's
 * Check, which hands each goal to the private Check: place first, then format, then length.
 * Lengths are measured on words built by LevelGuide.Words, which also makes the objective line in
 * play, so a change there changes what passes here. The card has its own entry and shares only the
 * report. No state is kept between calls.
 */
using Game.BuildingSystem;
using Game.UpgradeSystem;
using Orebound.Engine.Content;

namespace Game.GuideSystem;

/// <summary>
/// What the content check holds a level's guide and title card to: every goal names the place its kind is about,
/// its words format with the values that kind gives and fit the objective line, and the card has a name and a line
/// that fit it.
/// </summary>
public static class GuideRules
{
    /// <summary>The objective line holds about this many characters of its font.</summary>
    public const int MostObjectiveCharacters = 36;

    /// <summary>The title card's name and each line of what is new.</summary>
    public const int MostTitleCharacters = 25;

    public const int MostCardLineCharacters = 46;

    /// <summary>
    /// The character limit holds for each line separately, so a full card text is 46 + 1 + 46 = 93
    /// characters with its break.
    /// </summary>
    public const int MostCardLines = 2;

    public static void Check(LevelGuide guide, ContentRuleReport report)
    {
        if (guide.Line == null)
        {
            report.Fault("Line", "the objective line's Text is needed: the guide has nowhere to say what to do");
        }
        if (guide.Miner == null)
        {
            report.Fault("Miner", "the miner is needed: the rock is looked for from it");
        }
        // These words take the place of a goal's on the same objective line when the bag is full,
        // so they share its limit.
        Fits(report, "FullText", guide.FullText);
        if (guide.Goals is not { Count: > 0 })
        {
            report.Fault("Goals", "a guide lists at least one goal");
        }
        for (var i = 0; i < (guide.Goals?.Count ?? 0); i++)
        {
            if (guide.Goals![i] is { } goal)
            {
                Check(goal, $"Goals[{i}]", report);
            }
            else
            {
                // LevelGuide.Awake drops null entries in play; the index here still counts them,
                // so it matches the list in the scene data.
                report.Fault($"Goals[{i}]", "a goal is written here as null; write the goal or leave it out");
            }
        }
    }

    private static void Check(GuideGoal goal, string field, ContentRuleReport report)
    {
        // Gives the name of the missing field, or null when it is set.
        var place = goal.Kind switch
        {
            GuideGoalKind.Build => goal.Building == null ? "Building" : null,
            GuideGoalKind.Upgrade => goal.Station == null ? "Station" : null,
            GuideGoalKind.Trade => goal.Shop == null ? "Shop" : null,
            _ => goal.Exit == null ? "Exit" : null,
        };
        if (place != null)
        {
            report.Fault($"{field}.{place}", $"a {goal.Kind} goal names its {place.ToLowerInvariant()}");
        }
        // One stage with a site is enough; null stages are passed over, and a missing building was
        // already reported above.
        if (goal.Kind == GuideGoalKind.Build && goal.Building != null && !(goal.Building.stages ?? []).Any(s => s?.GetComponent<StateConstruction>() != null))
        {
            report.Fault($"{field}.Building", $"building '{goal.Building.Name}' has no construction site among its stages: nothing to carry there");
        }
        if (string.IsNullOrEmpty(goal.Text))
        {
            report.Fault($"{field}.Text", "the objective line's words for this goal are empty");
            return;
        }
        // Must come before the length check: Words shows badly formatted text as it stands, so its
        // length would mean nothing.
        if (!TextFormat.Formats(goal.Text, goal.TextArguments))
        {
            report.Fault($"{field}.Text", $"\"{goal.Text}\" does not format: {Values(goal.Kind)}, and a brace is written {{{{ or }}}}");
            return;
        }
        foreach (var shown in Examples(goal))
        {
            if (!Fits(report, $"{field}.Text", shown))
            {
                // One fault per goal is enough, even when several sites or steps make its words
                // too long.
                break;
            }
        }
    }

    private static string Values(GuideGoalKind kind) => kind switch
    {
        GuideGoalKind.Build => "a building's words may use {0} (delivered) and {1} (needed)",
        GuideGoalKind.Upgrade => "an upgrade's words may use {0} (the step's name)",
        _ => $"a {kind} goal's words use no values",
    };

    // The words as the line would show them, with the widest values the level gives.
    private static IEnumerable<string> Examples(GuideGoal goal)
    {
        switch (goal.Kind)
        {
            case GuideGoalKind.Build:
                foreach (var site in (goal.Building?.stages ?? []).Select(s => s?.GetComponent<StateConstruction>()).OfType<StateConstruction>())
                {
                    // The need stands in for the delivered count too, as the count is widest when
                    // the site is nearly full. "Build the Watchtower: {0}/{1} gold" with a need of
                    // 1000 gives 36 characters and just fits; 10000 gives 38 and is reported.
                    yield return LevelGuide.Words(goal, site.stoneNeed, site.stoneNeed, null);
                }
                break;
            case GuideGoalKind.Upgrade:
                foreach (var step in StationOffer.All(goal.Station))
                {
                    // Each step's name is tried, since the line shows whichever step the station
                    // offers at the time.
                    yield return LevelGuide.Words(goal, 0, 0, step.Message);
                }
                break;
            default:
                yield return LevelGuide.Words(goal, 0, 0, null);
                break;
        }
    }

    private static bool Fits(ContentRuleReport report, string field, string? words)
    {
        // Null counts as empty and passes.
        words ??= "";
        if (words.Length <= MostObjectiveCharacters)
        {
            return true;
        }
        report.Fault(field, $"\"{words}\" is {words.Length} characters; the objective line holds {MostObjectiveCharacters}");
        return false;
    }

    public static void Check(LevelTitleCard card, ContentRuleReport report)
    {
        var title = card.Title ?? "";
        var line = card.Line ?? "";
        if (title.Length == 0)
        {
            // A level without a card is allowed: the panel stays the loading panel only.
            return;
        }
        if (card.Panel == null || card.TitleLabel == null)
        {
            // With both missing only the panel is named; the label is reported once the panel is
            // set.
            report.Fault(card.Panel == null ? "Panel" : "TitleLabel", "a title card with a name needs its panel and its title's Text");
        }
        if (title.Length > MostTitleCharacters)
        {
            report.Fault("Title", $"\"{title}\" is {title.Length} characters; the card's name holds {MostTitleCharacters}");
        }
        var lines = line.Split('\n');
        if (line.Length == 0)
        {
            report.Fault("Line", "the card says in a line what is new in the level");
        }
        else if (lines.Length > MostCardLines)
        {
            report.Fault("Line", $"the card's line has {lines.Length} lines; it holds {MostCardLines}");
        }
        // Runs even when there are too many lines, and each overlong one gets its own fault.
        foreach (var one in lines.Where(l => l.Length > MostCardLineCharacters))
        {
            report.Fault("Line", $"\"{one}\" is {one.Length} characters; a line of the card holds {MostCardLineCharacters}");
        }
    }
}
