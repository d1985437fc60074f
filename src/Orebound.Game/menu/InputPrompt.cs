using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.MenuSystem;

/// <summary>
/// A line of help that names the buttons of the device in use: <see cref="KeysText"/> with the player's keys
/// ("{Pause} resume   {FrameRate} frame rate") while the keys and the mouse are in use, <see cref="GamepadText"/> while
/// the gamepad is. It rewrites its text only when the device or a key changed.
/// </summary>
public sealed class InputPrompt : Component
{
    public Text? Label;

    public string KeysText = "";

    public string GamepadText = "";

    private int _shown = -1;

    protected override void OnEnable()
    {
        _shown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var version = PromptText.Version(World);
        if (version == _shown || Label == null)
        {
            return;
        }
        _shown = version;
        Label.Value = PromptText.For(World, KeysText, GamepadText);
    }
}
