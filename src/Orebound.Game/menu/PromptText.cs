using System.Text;
using Orebound.Engine;
using Orebound.Engine.Input;

namespace Game.MenuSystem;

/// <summary>
/// A prompt's words for the device in the player's hands: the gamepad's text while the gamepad is in use (where
/// there is one), else the keys' text with each "{Action}" (as "{WalkUp}", "{Pause}") replaced by the name of the
/// first key bound to it, so a prompt tells the keys the player chose.
/// </summary>
public static class PromptText
{
    public static string For(World world, string keysText, string gamepadText)
        => world.Get<KeyInput>().UsesGamepad && gamepadText.Length > 0 ? gamepadText : WithKeys(keysText, world.Get<KeyBindings>());

    public static string WithKeys(string text, KeyBindings bindings)
    {
        if (!text.Contains('{', StringComparison.Ordinal))
        {
            return text;
        }
        var result = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '{' ? text.IndexOf('}', i) : -1;
            if (close > i && Enum.TryParse<ControlAction>(text.AsSpan(i + 1, close - i - 1), out var action) && Enum.IsDefined(action))
            {
                result.Append(KeyNames.Of(bindings.Get(action, 0) is not KeyCode.None and var first ? first : bindings.Get(action, 1)));
                i = close + 1;
                continue;
            }
            result.Append(text[i]);
            i++;
        }
        return result.ToString();
    }

    /// <summary>A number that changes whenever a prompt may read differently (the device in use, a key bound).</summary>
    public static int Version(World world) => world.Get<KeyInput>().DeviceChanges * 7919 + world.Get<KeyBindings>().Changes;
}
