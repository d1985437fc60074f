using System.Text;
using System.Text.Json;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Game;

public static partial class StateReport
{
    /// <summary>
    /// The screen as the window lays it out (pixels, y up): its size, the miner's box, every piece of the screen's own
    /// UI, each world-space label on the screen with its texts, where it is drawn (moved out of the HUD), whether it
    /// is drawn at all, whether it stands in front of the miner and how much of it shows, and what the camera looks
    /// through to keep the miner in sight (the walls, buildings and blocks fading or faded).
    /// </summary>
    private static void WriteScreen(World world, Utf8JsonWriter json)
    {
        var screen = world.Screen;
        var camera = world.Get<RenderRegistry>().MainCamera;
        var list = new UIDrawList();
        list.Refresh(world);
        var layout = new WorldLabelLayout();
        layout.Begin(list, screen, camera);

        json.WriteStartObject("screen");
        WriteVector(json, "size", screen.Width, screen.Height);
        if (layout.HasTarget)
        {
            WriteRect(json, "miner", layout.TargetBox);
        }
        json.WriteStartArray("hud");
        foreach (var r in layout.Hud.Rects)
        {
            WriteRect(json, null, r);
        }
        json.WriteEndArray();
        json.WriteStartArray("labels");
        if (camera != null)
        {
            var elements = list.Elements;
            foreach (var range in list.Canvases)
            {
                var canvas = range.Canvas;
                var run = elements.Slice(range.Start, range.Count);
                if (run.IsEmpty || !WorldCanvasPlacement.TryPlaceOnScreen(canvas, camera, run[0].CanvasRect, screen, out var placement))
                {
                    continue;
                }
                var visibility = canvas.Visibility;
                var shown = layout.Place(canvas, ref placement, run, screen, 0f, out var inTheWay);
                json.WriteStartObject();
                json.WriteString("name", PathOf(canvas.SceneObject));
                json.WriteString("text", Texts(run));
                WriteRect(json, "rect", WorldLabelLayout.Bounds(placement, run));
                json.WriteBoolean("shown", shown);
                json.WriteBoolean("inTheWay", inTheWay);
                json.WriteNumber("visibility", visibility);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("seeThrough");
        if (camera?.GetComponent<Orebound.Engine.Rendering.SeeThroughCamera>() is { } keeper)
        {
            foreach (var occluder in keeper.Fading)
            {
                json.WriteStringValue(PathOf(occluder.SceneObject));
            }
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static string Texts(ReadOnlySpan<UIElement> run)
    {
        var texts = new StringBuilder();
        foreach (ref readonly var e in run)
        {
            if (e.Rect.SceneObject.GetComponent<Text>() is { IsActiveAndEnabled: true, Value.Length: > 0 } text)
            {
                texts.Append(texts.Length > 0 ? " | " : "").Append(text.Value);
            }
        }
        return texts.ToString();
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }
        return path;
    }

    private static void WriteRect(Utf8JsonWriter json, string? name, Rect r)
    {
        if (name != null)
        {
            json.WriteStartArray(name);
        }
        else
        {
            json.WriteStartArray();
        }
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Width);
        json.WriteNumberValue(r.Height);
        json.WriteEndArray();
    }
}
