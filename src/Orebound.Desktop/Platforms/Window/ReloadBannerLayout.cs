namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The live reload's banner across the top of the window: its letters scale with the window from a 1280×720 design,
/// and a line too long for the window breaks between words (a path without spaces, anywhere), so a fault's file,
/// line and message are read whole at any size.
/// </summary>
internal static class ReloadBannerLayout
{
    public const float DesignFontSize = 18f;

    public static float FontSize(int width, int height) => DesignFontSize * Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.6f, 2.5f);

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="room"/> as <paramref name="measure"/> says.</summary>
    public static List<string> Wrap(string text, float room, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (measure(candidate) <= room)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line);
            }
            line = word;
            // A word wider than the room (a long path) is cut where it must be.
            while (line.Length > 1 && measure(line) > room)
            {
                var fit = line.Length - 1;
                while (fit > 1 && measure(line[..fit]) > room)
                {
                    fit--;
                }
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }
}
