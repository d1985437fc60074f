namespace Orebound.Engine.UI;

/// <summary>How a screen-overlay canvas with a reference resolution turns the window's size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>Follows the width, the height or a blend of the two (<see cref="Canvas.MatchWidthOrHeight"/>): corners' HUD pieces keep their size across shapes of window.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits inside the window, however wide or tall it is: a centred menu never runs off the screen.</summary>
    Fit,
}
