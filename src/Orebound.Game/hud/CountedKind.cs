using System.Numerics;
using Game.ItemSystem;

namespace Game.HudSystem;

/// <summary>How the count popups name an item kind ("stone"), and the texts made for it so far.</summary>
[Serializable]
public sealed class CountedKind
{
    public PickableConfig? Kind;

    /// <summary>The word after the number: "+5 stone".</summary>
    public string Word = "";

    /// <summary>Where its popups rise from, beside the other kinds' (so stone and gold arriving together both read).</summary>
    public Vector3 Offset;

    [NonSerialized] private readonly Dictionary<int, string> _texts = new();

    /// <summary>"+n word", made once per number and kept, so a shower of items allocates nothing after its first.</summary>
    public string TextOf(int count)
    {
        if (!_texts.TryGetValue(count, out var text))
        {
            text = string.IsNullOrEmpty(Word) ? $"+{count}" : $"+{count} {Word}";
            _texts[count] = text;
        }
        return text;
    }
}
