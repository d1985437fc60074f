namespace Orebound.Tools.SceneText;

/// <summary>Replace the bytes from <see cref="Start"/> up to <see cref="End"/> (an insertion when they are equal) with <see cref="Text"/>.</summary>
internal readonly record struct TextEdit(int Start, int End, string Text);
