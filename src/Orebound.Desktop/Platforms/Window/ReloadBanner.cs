using System.Diagnostics;
using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Content.Live;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The live reload's banner over the top of the window: red while the changed scene data has faults (each with its
/// file, line and message), green for a moment after a level was rebuilt, amber for asset files whose change waits
/// for the next start. Its lines are made again only when what they say changes, so a frame draws and allocates
/// nothing else.
/// </summary>
internal sealed class ReloadBanner
{
    private List<(string Text, ReloadBannerText.Kind Kind)> _lines = new();
    private object? _faults;
    private object? _assets;
    private int _reloads = -1;
    private bool _rebuiltShown;
    private int _width;
    private int _height;

    public void Draw(World world, UIFont font)
    {
        if (!world.Has<LiveReload>())
        {
            return;
        }
        var live = world.Get<LiveReload>();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var rebuiltShown = live.LastRebuiltAt != 0 && Stopwatch.GetElapsedTime(live.LastRebuiltAt).TotalSeconds < ReloadBannerText.RebuiltSeconds;
        var size = ReloadBannerLayout.FontSize(width, height);
        if (!ReferenceEquals(_faults, live.Faults) || !ReferenceEquals(_assets, live.AssetsKeptAsTheyWere) || _reloads != live.Reloads
            || _rebuiltShown != rebuiltShown || _width != width || _height != height)
        {
            _faults = live.Faults;
            _assets = live.AssetsKeptAsTheyWere;
            _reloads = live.Reloads;
            _rebuiltShown = rebuiltShown;
            _width = width;
            _height = height;
            _lines = Layout(live, world.Scenes.ActiveScene.Name, font, size, width);
        }
        if (_lines.Count == 0)
        {
            return;
        }
        var lineHeight = size * 1.35f;
        var padding = size * 0.6f;
        var y = 0f;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, _lines.Count * lineHeight + 2f * padding), new Color(12, 12, 16, 225));
        y += padding;
        foreach (var (text, kind) in _lines)
        {
            font.DrawLine(text, new Vector2(padding, y + (lineHeight - size) * 0.5f), size, ColourOf(kind));
            y += lineHeight;
        }
    }

    private static List<(string, ReloadBannerText.Kind)> Layout(LiveReload live, string scene, UIFont font, float size, int width)
    {
        var room = width - 2f * size * 0.6f;
        var lines = new List<(string, ReloadBannerText.Kind)>();
        foreach (var (text, kind) in ReloadBannerText.Of(live, scene))
        {
            foreach (var part in ReloadBannerLayout.Wrap(text, room, s => font.MeasureWidth(s, size)))
            {
                lines.Add((part, kind));
            }
        }
        return lines;
    }

    private static Color ColourOf(ReloadBannerText.Kind kind) => kind switch
    {
        ReloadBannerText.Kind.Fault => new Color(255, 110, 96, 255),
        ReloadBannerText.Kind.Done => new Color(120, 230, 140, 255),
        _ => new Color(255, 200, 90, 255),
    };
}
