using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.HudSystem;

/// <summary>One "+n stone" popup over the miner: its label, and the animation that floats it up and fades it; the animation's end hides it (bound to <see cref="Hide"/>).</summary>
public sealed class CountPopup : Component
{
    public Text? Label;

    /// <summary>Played afresh each time the count grows, so the number pops as it climbs.</summary>
    public UIAnimation? Animation;

    public void Show(string text)
    {
        if (Label != null)
        {
            Label.Value = text;
        }
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true); // its animation plays on being shown
        }
        else
        {
            Animation?.Play();
        }
    }

    public void Hide() => SceneObject.SetActive(false);
}
