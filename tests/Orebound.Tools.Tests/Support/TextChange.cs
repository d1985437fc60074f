using Xunit;

namespace Orebound.Tools.Tests.Support;

/// <summary>How one text differs from another when all of the difference is one stretch.</summary>
public static class TextChange
{
    /// <summary>
    /// Asserts that <paramref name="after"/> is <paramref name="before"/> with one stretch replaced, and returns
    /// the stretch in both; everything before and after it is the same, byte for byte.
    /// </summary>
    public static (string Removed, string Added) Single(string before, string after)
    {
        var prefix = 0;
        while (prefix < before.Length && prefix < after.Length && before[prefix] == after[prefix])
        {
            prefix++;
        }
        var suffix = 0;
        while (suffix < before.Length - prefix && suffix < after.Length - prefix
            && before[before.Length - 1 - suffix] == after[after.Length - 1 - suffix])
        {
            suffix++;
        }
        var removed = before[prefix..(before.Length - suffix)];
        var added = after[prefix..(after.Length - suffix)];
        Assert.Equal(before, before[..prefix] + removed + before[(before.Length - suffix)..]);
        return (removed, added);
    }
}
