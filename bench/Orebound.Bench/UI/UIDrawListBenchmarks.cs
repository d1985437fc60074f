/*
 * Times two ways of producing the same list of UI elements from one world. Setup fills the scene
 * with a HUD and twice as many bots as the parameter says, half of them inactive, then brings both
 * lists up to date once and compares their counts. The benchmarks reuse those two list objects, so
 * they measure repeated frames and not a first build. Hud and Bot assemble the object trees
 * through Element, and Bot also records the active bars that the blinking case cycles through.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Orebound.Bench.UI;

/// <summary>
/// Bringing the UI draw list up to date for a frame: a HUD (stick, counter, 20 hidden menus of 10 elements) and one
/// world-space health bar (canvas, slider, fill) per active bot, as many bots again parked inactive. The baseline
/// walks the whole tree each time; the engine's list walks it only after a change to the tree, so a frame
/// without one costs the layout of what is drawn. The third case is a frame in which one bar was hidden and shown.
/// </summary>
[MemoryDiagnoser]
public class UIDrawListBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-bench-ui-" + Guid.NewGuid().ToString("N"));
    private readonly TreeWalkDrawList _walk = new();
    private readonly UIDrawList _list = new();
    private readonly List<SceneObject> _bars = new();
    private World _world = null!;
    private int _next;

    [Params(100, 1000)]
    public int Bots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        var scene = _world.Scenes.ActiveScene;
        scene.Add(Hud());
        // The first half of the indices stays active and the second half is parked. Bot uses the
        // same limit when it fills _bars, so both tests have to change together.
        for (var i = 0; i < 2 * Bots; i++)
        {
            var bot = Bot(i);
            if (i >= Bots)
            {
                bot.SetActive(false);
            }
            scene.Add(bot);
        }
        // This first build also grows the walk's array to its final size, which keeps that growth
        // out of the measured calls.
        _walk.Build(_world);
        _list.Refresh(_world);
        // The walk counts each active object with a RectTransform: 11 in the HUD and 3 per active
        // bot, so 311 for 100 bots. Only the counts are compared, not the order.
        if (_walk.Count != _list.Count)
        {
            throw new InvalidOperationException($"Both lists should hold the same elements: walk {_walk.Count}, list {_list.Count}.");
        }
        Console.WriteLine($"// elements drawn: {_list.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        // The world is disposed before its folder is deleted. A folder that was never created
        // raises DirectoryNotFoundException, which is an IOException and so is ignored here too.
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public int WalkTheTree()
    {
        _walk.Build(_world);
        return _walk.Count;
    }

    [Benchmark]
    public int DrawList()
    {
        _list.Refresh(_world);
        return _list.Count;
    }

    [Benchmark]
    public int DrawListAfterABarBlinked()
    {
        // Takes the bars in turn, so successive calls touch different canvases. The bar ends up
        // active again, leaving the tree as the next call expects it.
        var bar = _bars[_next++ % _bars.Count];
        bar.SetActive(false);
        bar.SetActive(true);
        _list.Refresh(_world);
        return _list.Count;
    }

    private static SceneObject Hud()
    {
        var root = new SceneObject("HUD");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        root.AddComponent<RectTransform>();
        var area = Element(root, "Touch area", r => r.Stretch());
        area.AddComponent<Image>();
        var stick = Element(area, "Stick", r => r.SizeDelta = new Vector2(200f, 200f));
        stick.AddComponent<Image>().Shape = ImageShape.Circle;
        Element(stick, "Knob", r => r.SizeDelta = new Vector2(84f, 84f)).AddComponent<Image>();
        var counter = Element(root, "Counter", r => r.SetAnchors(new Vector2(0f, 1f)));
        for (var i = 0; i < 6; i++)
        {
            Element(counter, $"Label {i}", r => r.AnchoredPosition = new Vector2(0f, -30f * i)).AddComponent<Text>().Value = "0";
        }
        // Each menu is switched off at its own root, so the walk stops there and never visits the
        // ten buttons below.
        for (var m = 0; m < 20; m++)
        {
            var menu = Element(root, $"Menu {m}", r => r.Stretch());
            menu.SetActive(false);
            for (var i = 0; i < 10; i++)
            {
                Element(menu, $"Button {i}", r => r.AnchoredPosition = new Vector2(0f, 40f * i)).AddComponent<Image>();
            }
        }
        return root;
    }

    private SceneObject Bot(int index)
    {
        var bot = new SceneObject($"Bot {index}");
        bot.Transform.Position = new Vector3(index % 40, 0f, index / 40);
        // Body has no RectTransform and lies outside the canvas, so it adds an object to the scene
        // but no element to the list.
        new SceneObject("Body").Transform.SetParent(bot.Transform, keepWorld: false);
        var bar = new SceneObject("Health canvas");
        bar.Transform.SetParent(bot.Transform, keepWorld: false);
        bar.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        // At this scale the 120 by 16 canvas measures 1.44 by 0.192 in the bot's space.
        bar.Transform.LocalScale = new Vector3(0.012f);
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        bar.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 16f);
        var health = Element(bar, "Health", r => r.Stretch());
        health.AddComponent<Image>();
        var slider = health.AddComponent<Slider>();
        var fill = Element(health, "Fill", r => r.Stretch());
        fill.AddComponent<Image>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.Value = 0.7f;
        if (index < Bots)
        {
            _bars.Add(bar);
        }
        return bot;
    }

    /// <summary>
    /// Attaches the object to its parent before the layout callback runs, and returns it so that
    /// callers can add graphics or nest further elements.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Action<RectTransform> layout)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        layout(obj.AddComponent<RectTransform>());
        return obj;
    }
}
