using Orebound.Engine;
using Orebound.Engine.UI;

/// <summary>One text popup of the bonus display; its animation's end hides it (bound to <see cref="Destroy"/>).</summary>
public sealed class MessagePopup : Component
{
    /// <summary>The label that shows the text.</summary>
    public Text? Message;

    public void SetText(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }

    /// <summary>Hides the popup, returning it to the pool.</summary>
    public void Destroy() => SceneObject.SetActive(false);
}
