using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.UpgradeSystem;

/// <summary>A block of the upgrade panel: a picture and a text (a level's header, or a cost's amount).</summary>
public sealed class UpgradeBlockUI : Component
{
    public Image? IconUI;

    public Text? TextUI;

    /// <summary>Shows <paramref name="text"/>, and <paramref name="icon"/> when one is given (otherwise the template's picture stays).</summary>
    public void Init(string text, Sprite? icon)
    {
        if (icon != null && IconUI != null)
        {
            IconUI.Sprite = icon;
        }
        if (TextUI != null)
        {
            TextUI.Value = text;
        }
    }
}
