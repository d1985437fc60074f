using Game.BuffSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Orebound.Testing.Bonuses;

/// <summary>The bonus display's two templates, wired as the content wires them.</summary>
public static class BonusDisplayParts
{
    /// <summary>A countdown panel (its time and its text) that hides itself when its count runs out.</summary>
    public static PanelMessage Panel()
    {
        var root = TestWorld.Make("Panel", new RectTransform());
        var panel = new PanelMessage
        {
            timer = TestWorld.Child(root, "Time", new RectTransform(), new Text()).GetComponent<Text>(),
            message = TestWorld.Child(root, "Text", new RectTransform(), new Text()).GetComponent<Text>(),
        };
        root.AddComponent(panel);
        panel.HideEvent.Calls.Add(new PersistentCall(panel, nameof(PanelMessage.Destroy)));
        return panel;
    }

    /// <summary>A popup with its label.</summary>
    public static MessagePopup Popup()
    {
        var root = TestWorld.Make("Popup", new RectTransform());
        var popup = new MessagePopup { Message = TestWorld.Child(root, "Label", new RectTransform(), new Text()).GetComponent<Text>() };
        root.AddComponent(popup);
        return popup;
    }
}
