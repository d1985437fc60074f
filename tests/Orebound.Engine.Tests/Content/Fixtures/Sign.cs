using Orebound.Engine.Content;

namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A sign whose words the content check holds to a length, and one whose check trips over itself.</summary>
public sealed class Sign : Component, IContentRules
{
    public string Words = "";
    public int Most = 8;
    public bool Trip;

    public void CheckRules(ContentRuleReport report)
    {
        if (Trip)
        {
            throw new InvalidOperationException("a rule that did not expect this");
        }
        if (Words.Length > Most)
        {
            report.Fault("Words", $"\"{Words}\" is longer than {Most}");
        }
    }
}
